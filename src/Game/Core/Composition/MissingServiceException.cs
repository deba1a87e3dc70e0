namespace Game.Core.Composition;

/// <summary>Thrown when the game asks for a service that the composition step did not register.</summary>
public sealed class MissingServiceException : InvalidOperationException
{
    public MissingServiceException(Type service)
        : base($"GameRoot: no {service.Name} is registered in this world; the game's set-up registers every service at boot")
    {
        Service = service;
    }

    /// <summary>The service type that was asked for.</summary>
    public Type Service { get; }
}
