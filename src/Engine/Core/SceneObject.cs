namespace Engine.Core;

/// <summary>
/// An object in a scene: a name, an active flag, a layer and tag, a transform in a hierarchy and a
/// list of components. New objects go to the scene being built, else to the active scene.
/// </summary>
public sealed class SceneObject
{
    private static int nextId;

    private string name;
    private bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool alive = true;
    internal Scene? scene;
    internal readonly List<Component> components = new(2);
    internal Transform transform;
    internal readonly World world;

    public SceneObject(string name = "New Object") : this(name, World.Current, World.Current.TargetScene) { }

    internal SceneObject(string name, World world, Scene? scene)
    {
        this.name = name;
        this.world = world;
        Id = Interlocked.Increment(ref nextId);
        transform = new Transform();
        transform.owner = this;
        transform.life = ComponentLife.Live;
        components.Add(transform);
        this.scene = scene;
        activeInHierarchy = scene != null;
        scene?.roots.Add(this);
    }

    /// <summary>The world the object lives in.</summary>
    public World World => world;

    /// <summary>A unique id for the run.</summary>
    public int Id { get; }

    public string Name
    {
        get => name;
        set
        {
            name = value ?? "";
            world.HierarchyChanged();
        }
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The layer index, 0 to 31 (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    public Transform Transform => transform;

    /// <summary>The scene this object belongs to; null for a detached template.</summary>
    public Scene? Scene => scene;

    /// <summary>False from the moment the object is destroyed.</summary>
    public bool IsAlive => alive;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Sets the own active flag; activation and deactivation run the components' callbacks.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || !alive) return;
        activeSelf = value;
        world.RefreshActive(this);
    }

    /// <summary>Sets the own flag without callbacks (clones are built inactive-first, then refreshed).</summary>
    internal void SetActiveSilently(bool value) => activeSelf = value;

    internal bool ComputeActiveInHierarchy() =>
        activeSelf && alive && scene != null && (transform.parent == null || transform.parent.owner.activeInHierarchy);

    // ---- components ------------------------------------------------------------------------------

    /// <summary>
    /// Adds a component. Its <c>OnCreated</c> runs before this returns when the object is active (and no
    /// scene or template is being built); otherwise at the object's first activation.
    /// Adding a <see cref="Transform"/> subtype replaces the plain transform, keeping the hierarchy and pose.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    internal Component AddComponent(Component component)
    {
        if (!alive) throw new InvalidOperationException($"AddComponent on destroyed object '{name}'");
        if (component is Transform newTransform)
        {
            if (transform.GetType() != typeof(Transform))
                throw new InvalidOperationException($"'{name}' already has a {transform.GetType().Name}");
            transform.ReplaceWith(newTransform);
            components[0] = newTransform;
            transform = newTransform;
            newTransform.owner = this;
            newTransform.life = ComponentLife.Live;
            newTransform.TransformAttached();
            return newTransform;
        }
        component.owner = this;
        component.callbacks = CallbackTable.For(component.GetType());
        components.Add(component);
        world.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && list[i].life != ComponentLife.Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && c.life != ComponentLife.Destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> result) where T : class
    {
        foreach (var c in components)
            if (c is T t && c.life != ComponentLife.Destroyed) result.Add(t);
    }

    /// <summary>This object first, then its children depth-first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.owner.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(result, includeInactive);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> result, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(result);
        foreach (var child in transform.children)
            child.owner.GetComponentsInChildren(result, includeInactive);
    }

    /// <summary>This object first, then its parents upwards; inactive objects only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.owner.activeInHierarchy) continue;
            var found = t.owner.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        for (var t = transform; t != null; t = t.parent)
            if (includeInactive || t.owner.activeInHierarchy) t.owner.GetComponents(result);
        return result.ToArray();
    }

    // ---- global operations -----------------------------------------------------------------------

    /// <summary>Destroys the object and its children: dead at once, callbacks and removal at frame end.</summary>
    public static void Destroy(SceneObject? obj) => obj?.world.Destroy(obj, 0f);

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(SceneObject? obj, float delay) => obj?.world.Destroy(obj, delay);

    /// <summary>Destroys one component (a transform cannot be destroyed alone).</summary>
    public static void Destroy(Component? component) => component?.owner?.world.DestroyComponent(component, 0f);

    public static void Destroy(Component? component, float delay) => component?.owner?.world.DestroyComponent(component, delay);

    /// <summary>Destroys the object now, with its callbacks, not at frame end.</summary>
    public static void DestroyImmediate(SceneObject? obj) => obj?.world.DestroyImmediate(obj);

    /// <summary>Moves a root object (or the root of its hierarchy) to the scene kept across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj) => obj.world.KeepAcrossLoads(obj);

    /// <summary>The first active object with this name, or a path "a/b/c" from a root, in any loaded scene.</summary>
    public static SceneObject? Find(string nameOrPath) => World.Current.FindObject(nameOrPath);

    /// <summary>The first component of the type in any loaded scene.</summary>
    public static T? FindFirstOfType<T>(bool includeInactive = false) where T : class => World.Current.FindFirst<T>(includeInactive);

    public static T[] FindAllOfType<T>(bool includeInactive = false) where T : class => World.Current.FindAll<T>(includeInactive);

    /// <summary>Clones an object (a template or a live object) with its hierarchy; references inside it are remapped.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        Cloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Cloner.Instantiate(original, parent, false, position, rotation);

    /// <summary>Clones the component's object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        Cloner.Instantiate(original.owner, parent, worldPositionStays, null, null, out var map);
        return (T)map.Map(original)!;
    }

    public override string ToString() => name;
}
