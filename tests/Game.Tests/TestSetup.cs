namespace Game.Tests;

/// <summary>A headless engine over a fresh temporary data folder, removed on dispose.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(float frameDelta = 1f / 60f)
    {
        Dir = Path.Combine(Path.GetTempPath(), "kz-game-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Host = new Engine.Hosting.HeadlessHost(Dir, frameDelta);
    }

    public string Dir { get; }
    public Engine.Hosting.HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
