using BenchmarkDotNet.Attributes;
using GameEvent;
using MyNetWork;

namespace Korvandel.Bench.net;

/// <summary>A host playing alone in the headless engine, filing logic frames and relaying them to itself.</summary>
public abstract class SingleHostRelayBench
{
    private HeadlessHost? host;
    protected int frame;

    protected void OpenHost()
    {
        host = new HeadlessHost();
        GameLogic.GetInstance();
        host.Step(0.01f);
        NetWorkManager.Host_Single();
    }

    [IterationSetup]
    public void Restart()
    {
        ServerMessageManager.GetInstance().Reset();
        NetEventManager.GetInstance().Reset();
        frame = 0;
    }

    protected abstract void RunFrame();

    /// <summary>The bytes the heap still holds after <paramref name="frames"/> frames from a fresh start.</summary>
    protected long RetainedOver(int frames)
    {
        Restart();
        long before = GC.GetTotalMemory(true);
        for (int i = 0; i < frames; i++)
            RunFrame();
        return GC.GetTotalMemory(true) - before;
    }

    protected void CloseHost() => host?.Dispose();
}
