using System.Globalization;

namespace Korvandel.Tests.determinism;

/// <summary>
/// Runs inside a peer's own load context: a headless engine world and the game's managers, fed
/// the same relayed inputs as every other peer, one logic frame per call. Between logic frames
/// the peer steps engine frames of its own uneven lengths, drawing every entity and with the
/// HUD and world widgets present; none of it may change the simulation.
/// </summary>
public sealed class PeerDriver : IDisposable
{
    private readonly HeadlessHost host;
    private readonly ScriptedBattle battle;
    private readonly int index;
    private readonly PeerOptions options;
    private readonly EngineFrameClock clock;
    private readonly PresentationCheck check;
    private readonly DrawingPass drawing;

    public PeerDriver(int index, string optionsText)
    {
        this.index = index;
        options = PeerOptions.FromText(optionsText);
        host = new HeadlessHost();
        battle = ScriptedBattle.Standalone((ushort)(index + 1), options.Players, options.Seed);
        clock = new EngineFrameClock(index, options.Seed);
        check = new PresentationCheck(index);
        drawing = DrawingPass.Present(battle);
    }

    public string RunFrame(string inputs)
    {
        int frame = GameLogic.GameLogicFrame;
        if (index == options.InjectPeer && frame == options.InjectFrame)
            battle.Inject(options.InjectKind);
        battle.RunLogicFrame(ScriptedBattle.ParseInputs(inputs));
        var digest = StateDigest.Take();
        check.AfterLogicFrame(frame, digest);

        // Engine frames until the next logic frame is due; the drawing slides between the poses.
        float due = GameData.g_fixFrameLen.single;
        for (float t = 0; t < due;)
        {
            float dt = clock.Next();
            t += dt;
            drawing.interpolation = Math.Min(t / due, 1f);
            host.Step(dt);
            check.AfterEngineFrame();
        }
        return digest;
    }

    /// <summary>The quick hash of the state the last <see cref="RunFrame"/> left.</summary>
    public ulong Hash() => DigestHash.Take();

    public void Dispose()
    {
        CharacterManager.GetInstance().Init();
        host.Dispose();
    }
}

/// <summary>
/// What a peer's engine frame shows during a battle: every entity drawn between its logic poses,
/// the HUD and the world widgets over the local hero.
/// </summary>
public sealed class DrawingPass : Behaviour
{
    public float interpolation;

    /// <summary>Puts the drawing, the HUD and the world widgets into the peer's world.</summary>
    public static DrawingPass Present(ScriptedBattle battle)
    {
        UIManager.GetInstance();
        var widgets = UIWorldState.GetInstance();
        if (battle.MyHero is { } hero)
            widgets.BindMyCharacter(hero);
        return new GameObject("Drawing").AddComponent<DrawingPass>();
    }

    protected override void Update() => CharacterManager.GetInstance().UpdateRender(interpolation, 1);
}

/// <summary>One player's input of a frame: a walking direction and whether it attacks.</summary>
public readonly record struct ScriptedInput(ushort Player, int Dx, int Dz, bool Fire)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Player}:{Dx},{Dz},{(Fire ? 1 : 0)}");
}
