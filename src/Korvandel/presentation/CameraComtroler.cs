// Placeholder until the battle camera lands: keeps its follow target and moves nothing.

/// <summary>The battle camera: follows the local or watched hero and can be dragged.</summary>
public sealed class CameraComtroler : Behaviour
{
    /// <summary>The transform followed; none keeps the camera still.</summary>
    public Transform? target;
}
