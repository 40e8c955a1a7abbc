using System.Runtime.CompilerServices;

/// <summary>
/// Gives the physics layers of hit and ground tests their names (the engine names only "Default" and "UI"), when
/// the game loads and again in every fresh world.
/// </summary>
internal static class GameLayers
{
    public const int Enemy = 8;
    public const int Environment = 9;

    /// <summary>
    /// The drawn world's solid and overhead scenery: faded like the stage's own scenery, but never an obstacle to
    /// the fog of war, whose grid must be the same with or without the drawn world.
    /// </summary>
    public const int Scenery = 10;

    public const string SceneryName = "Scenery";

    /// <summary>What the fading ray hits: the stage's colliders and the drawn world's fade boxes.</summary>
    public const int FadeMask = (1 << Environment) | (1 << Scenery);

#pragma warning disable CA2255 // the names must exist before any template or scene of the game is read
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Define();
        FrameLoop.OnReset(Define);
    }

    private static void Define()
    {
        Layers.Define(Enemy, layerMaskName.Enemy);
        Layers.Define(Environment, layerMaskName.Environment);
        Layers.Define(Scenery, SceneryName);
    }
}
