namespace Game.Core.Singletons;

/// <summary>A settings asset whose first loaded copy serves as the instance.</summary>
public abstract class SingletonAsset<T> where T : SingletonAsset<T>
{
    private static T? instance;
    private static readonly List<T> Loaded = new();

    /// <summary>The first loaded asset of the type, looked for again while none is cached.</summary>
    public static T? Instance
    {
        get
        {
            if (instance != null) return instance;
            lock (Loaded) instance = Loaded.Count > 0 ? Loaded[0] : null;
            return instance;
        }
    }

    protected SingletonAsset()
    {
        lock (Loaded) Loaded.Add((T)this);
    }
}
