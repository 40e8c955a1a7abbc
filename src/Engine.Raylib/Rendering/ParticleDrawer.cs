/*
 * Walks the active effects in list order, unsorted, and queues a billboard per particle in
 * Raylib's batch. It must run inside the camera's 3D mode, with a view already in Raylib's space.
 * Mask changes, blend changes and quads are mirrored to the active frame recorder in the order
 * issued.
 */
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Particles as camera-facing quads, blended additively or by alpha, after the scene's transparent surfaces.</summary>
internal sealed class ParticleDrawer
{
    public void Draw(Camera3D view, int cullingMask)
    {
        var effects = ParticleEffect.Active;
        if (effects.Count == 0) return;
        // Geometry queued earlier must reach the GPU first, or it would be drawn without writing
        // depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        FrameRecorder.Active?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.DepthMask, On = false });
        foreach (var fx in effects)
        {
            // Layer 3 tests bit 8 of the mask; a mask of -1 passes any layer.
            if (fx.ParticleCount == 0 || (cullingMask & (1 << fx.GameObject.Layer)) == 0) continue;
            var tex = MaterialTextures.Get(default, fx.texture, out _);
            var mode = fx.blend == BlendKind.Additive ? BlendMode.Additive : BlendMode.Alpha;
            Raylib.BeginBlendMode(mode);
            var recorder = FrameRecorder.Active;
            recorder?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.BlendMode, On = true, First = (int)mode });
            foreach (ref readonly var p in fx.Particles)
            {
                var at = RaylibSpace.ToRaylib(p.Position);
                var colour = RaylibSpace.ToRaylib(fx.ColorOf(p));
                Raylib.DrawBillboard(view, tex, at, p.Size, colour);
                recorder?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.Billboard, View = view, Texture = tex, A = at, Size = p.Size, Colour = colour });
            }
            Raylib.EndBlendMode();
            recorder?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.BlendMode, On = false });
        }
        // Ending an alpha blend changes no mode, so its quads may still be queued; they are drawn
        // before depth writes return.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        FrameRecorder.Active?.Add(new FrameRecorder.Record { Kind = FrameRecorder.Kind.DepthMask, On = true });
    }
}
