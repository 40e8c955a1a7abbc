using System.Numerics;

namespace Engine.Tests.Rendering;

public class ParticleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void PlaysForItsDurationRestartsAndFollowsItsTarget()
    {
        var target = new GameObject("Hero");
        target.Transform.Position = new Vector3(3, 0, 4);
        var fx = new GameObject("Fx").AddComponent<ParticleEffect>();
        fx.duration = 1;
        fx.target = target.Transform;
        fx.offset = new Vector3(0, 2, 0);
        Assert.True(fx.IsPlaying);
        _host.Step(2, 0.25f);
        Assert.True(fx.IsPlaying && fx.ParticleCount > 0);
        Assert.Equal(new Vector3(3, 2, 4), fx.Position);
        _host.Step(3, 0.25f);
        Assert.False(fx.IsPlaying);
        fx.Play();
        Assert.True(fx.IsPlaying);
        fx.Stop();
        Assert.False(fx.IsPlaying);

        fx.loop = true;
        fx.Play();
        _host.Step(5, 1f);
        Assert.True(fx.IsPlaying);
    }
}
