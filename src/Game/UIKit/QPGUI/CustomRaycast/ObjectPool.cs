using Engine.Core;

namespace Game.UIKit.QPGUI.CustomRaycast;

/// <summary>A stack of released objects handed out again before new ones are made.</summary>
public sealed class ObjectPool<T> where T : new()
{
    private readonly Stack<T> m_Stack = new();
    private readonly Action<T>? m_ActionOnGet, m_ActionOnRelease;

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    public int countAll { get; private set; }
    public int countInactive => m_Stack.Count;
    public int countActive => countAll - countInactive;

    public T Get()
    {
        T element;
        if (m_Stack.Count == 0)
        {
            element = new T();
            countAll++;
        }
        else element = m_Stack.Pop();
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    /// <summary>Returns an object to the pool; releasing the object on top of the pool again is logged and ignored.</summary>
    public void Release(T element)
    {
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
        {
            QPGUIDebug.LogError("Internal error. Trying to destroy object that is already released to pool.");
            return;
        }
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}

/// <summary>Pooled lists, one pool per world (outside any world nothing is pooled); a released list is emptied.</summary>
public static class ListPool<T>
{
    private sealed class Pool
    {
        public readonly ObjectPool<List<T>> lists = new(null, static l => l.Clear());
    }

    public static List<T> Get() => World.CurrentOrNull is { } world ? world.Service<Pool>().lists.Get() : new List<T>();

    public static void Release(List<T> toRelease)
    {
        if (World.CurrentOrNull is { } world) world.Service<Pool>().lists.Release(toRelease);
    }
}
