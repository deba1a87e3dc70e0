using Engine.Audio;
using Engine.Core;

namespace Game.Core.Audio;

/// <summary>Keeps track of the scene's audio listener.</summary>
public sealed class AudioListenerUtil : Component
{
    /// <summary>The world's cached listener.</summary>
    private sealed class State
    {
        public AudioListener? audioListener;
    }

    protected override void OnCreated()
    {
        var own = GetComponent<AudioListener>();
        if (own != null) Object.World.Service<State>().audioListener = own;
    }

    /// <summary>The cached listener while it exists, else the first one of the loaded scenes (then cached).</summary>
    public static AudioListener? Get()
    {
        if (!World.HasCurrent) return null;
        var state = World.Current.Service<State>();
        if (state.audioListener != null && state.audioListener.IsAlive) return state.audioListener;
        state.audioListener = SceneObject.FindFirstOfType<AudioListener>();
        return state.audioListener;
    }
}

/// <summary>Moves the scene's audio listener with its object.</summary>
public sealed class AudioListenerMover : Component
{
    public bool copyPosition = true;
    public bool copyRotation = true;

    protected override void OnFrame()
    {
        var listener = AudioListenerUtil.Get();
        if (listener == null) return;
        if (copyPosition && copyRotation) listener.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        else if (copyPosition) listener.Transform.Position = Transform.Position;
        else if (copyRotation) listener.Transform.Rotation = Transform.Rotation;
    }
}
