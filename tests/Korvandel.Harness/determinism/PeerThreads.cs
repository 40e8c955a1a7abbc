namespace Korvandel.Tests.determinism;

/// <summary>
/// One thread of its own for each peer of a room, so the peers' engine frames of a round run side
/// by side instead of one after another. A round hands every peer the same call, a given number of
/// times in a row, and returns once all have answered; between rounds the peers stand still, so the
/// test reads them from its own thread as before. A peer that failed fails the round, named as its
/// own call would name it.
/// </summary>
public sealed class PeerThreads : IDisposable
{
    private readonly Worker[] workers;
    private readonly CountdownEvent done;

    public PeerThreads(IReadOnlyList<IPeer> peers)
    {
        done = new CountdownEvent(0);
        workers = peers.Select(p => new Worker(p, done)).ToArray();
    }

    /// <summary>The method of every peer <paramref name="times"/> over, each on its own thread; returns when all are done.</summary>
    public void Round(string method, int times = 1)
    {
        done.Reset(workers.Length);
        foreach (var w in workers)
            w.Start(method, times);
        done.Wait();
        foreach (var w in workers)
        {
            if (w.TakeFailure() is { } failure)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }
    }

    /// <summary>Lets a peer killed between rounds leave the room's rounds.</summary>
    public void Drop(IPeer peer)
    {
        foreach (var w in workers)
        {
            if (ReferenceEquals(w.Peer, peer))
                w.Dropped = true;
        }
    }

    public void Dispose()
    {
        foreach (var w in workers)
            w.Stop();
        done.Dispose();
    }

    private sealed class Worker
    {
        public readonly IPeer Peer;
        public bool Dropped;
        private readonly CountdownEvent done;
        private readonly SemaphoreSlim go = new(0);
        private readonly Thread thread;
        private string? method;
        private int times;
        private Exception? failure;
        private volatile bool stopping;

        public Worker(IPeer peer, CountdownEvent done)
        {
            Peer = peer;
            this.done = done;
            thread = new Thread(Loop) { IsBackground = true, Name = "peer " + peer.Index };
            thread.Start();
        }

        public void Start(string name, int count)
        {
            if (Dropped)
            {
                done.Signal();
                return;
            }
            method = name;
            times = count;
            go.Release();
        }

        public Exception? TakeFailure()
        {
            var f = failure;
            failure = null;
            return f;
        }

        public void Stop()
        {
            stopping = true;
            go.Release();
            thread.Join();
            go.Dispose();
        }

        private void Loop()
        {
            while (true)
            {
                go.Wait();
                if (stopping)
                    return;
                try
                {
                    for (int i = 0; i < times; i++)
                        Peer.Call(method!);
                }
                catch (Exception e)
                {
                    failure = e;
                }
                done.Signal();
            }
        }
    }
}
