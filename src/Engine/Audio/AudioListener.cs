using Engine.Core;

namespace Engine.Audio;

/// <summary>Where the scene hears from; sounds played at a position are heard relative to it.</summary>
public sealed class AudioListener : Component { }
