using System.Globalization;

namespace Korvandel.Tests.determinism;

/// <summary>
/// Runs inside a peer's own load context: a headless engine world and the game's managers, fed
/// the same relayed inputs as every other peer, one logic frame per call.
/// </summary>
public sealed class PeerDriver : IDisposable
{
    private readonly HeadlessHost host;
    private readonly ScriptedBattle battle;
    private readonly int index;
    private readonly PeerOptions options;

    public PeerDriver(int index, string optionsText)
    {
        this.index = index;
        options = PeerOptions.FromText(optionsText);
        host = new HeadlessHost();
        battle = ScriptedBattle.Standalone((ushort)(index + 1), options.Players, options.Seed);
    }

    public string RunFrame(string inputs)
    {
        // An engine frame between logic frames, as on a real peer.
        host.Step(0.05f);
        int frame = GameLogic.GameLogicFrame;
        if (index == options.InjectPeer && frame == options.InjectFrame)
            battle.Inject(options.InjectKind);
        battle.RunLogicFrame(ScriptedBattle.ParseInputs(inputs));

        // Peers draw differently: a different number of render passes, at different factors.
        // None of it may reach the next logic frame.
        var manager = CharacterManager.GetInstance();
        for (int pass = 0; pass <= index; pass++)
            manager.UpdateRender((pass + 1) / (float)(index + 2), 1);
        return StateDigest.Take();
    }

    public void Dispose()
    {
        CharacterManager.GetInstance().Init();
        host.Dispose();
    }
}

/// <summary>One player's input of a frame: a walking direction and whether it attacks.</summary>
public readonly record struct ScriptedInput(ushort Player, int Dx, int Dz, bool Fire)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Player}:{Dx},{Dz},{(Fire ? 1 : 0)}");
}
