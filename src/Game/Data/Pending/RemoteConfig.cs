namespace Game.Data.Pending;

/// <summary>Seam for the engine's own remote settings service: it holds no values yet.</summary>
public static class EngineRemoteSettings
{
    public static bool TryGetString(string key, out string value)
    {
        value = "";
        return false;
    }
}
