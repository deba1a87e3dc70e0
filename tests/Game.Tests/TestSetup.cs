namespace Game.Tests;

/// <summary>A headless engine over a fresh temporary data folder, removed on dispose.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(float frameDelta = 1f / 60f) : this(null, frameDelta) { }

    /// <summary>A host over the given folder (kept on dispose: a restart over the same data), or a fresh temporary one.</summary>
    public TestHost(string? dir, float frameDelta = 1f / 60f)
    {
        ownsDir = dir == null;
        Dir = dir ?? Path.Combine(Path.GetTempPath(), "kz-game-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Host = new Engine.Hosting.HeadlessHost(Dir, frameDelta);
    }

    private readonly bool ownsDir;

    public string Dir { get; }
    public Engine.Hosting.HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        if (ownsDir) try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
