using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Particles as camera-facing quads, blended additively or by alpha, after the scene's transparent surfaces.</summary>
internal sealed class ParticleDrawer
{
    public void Draw(Camera3D view, int cullingMask)
    {
        var effects = ParticleEffect.Active;
        if (effects.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var fx in effects)
        {
            if (fx.ParticleCount == 0 || (cullingMask & (1 << fx.GameObject.Layer)) == 0) continue;
            var tex = MaterialTextures.Get(default, fx.texture, out _);
            Raylib.BeginBlendMode(fx.blend == BlendKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
            foreach (ref readonly var p in fx.Particles)
                Raylib.DrawBillboard(view, tex, RaylibSpace.ToRaylib(p.Position), p.Size, RaylibSpace.ToRaylib(fx.ColorOf(p)));
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }
}
