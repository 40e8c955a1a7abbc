namespace Korvandel.Tests.economy;

/// <summary>
/// A scripted player: asked once after every logic frame, it reads the simulation and acts only
/// through <see cref="InputEventMaker"/>, as the interface would.
/// </summary>
public interface IPlaythroughBot
{
    void Act();
}
