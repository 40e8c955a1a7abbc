namespace Tests.Shared;

/// <summary>
/// The one test collection whose tests need a port number fixed machine-wide: the host's first
/// free port from 4950 and the loopback discovery ports. Its fixture holds a lock that every test
/// run on this machine shares, so two runs never use those ports at the same time; each test also
/// waits a while for its port, in case something else still holds it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FixedPortCollection : ICollectionFixture<FixedPorts>
{
    public const string Name = "Fixed machine-wide ports";
}
