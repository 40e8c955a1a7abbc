using System.Numerics;

/// <summary>
/// Keeps the local side's units visible: scenery (layers "Environment" and "Scenery") on the line between the camera and a
/// player-side unit near the camera turns see-through, and gets its own material back a few passes after it
/// stops being in the way. Drawing only: it runs on rendered frames.
/// </summary>
public sealed class FadeEnvironmentHelper : Global.SceneSingleton<FadeEnvironmentHelper>
{
    /// <summary>A faded scenery object: its instance id, passes left before it is restored, its renderers.</summary>
    public sealed class RendererHolder
    {
        public int instanceId;
        public int hitcount;
        public readonly List<MeshRenderer> meshRenderers = new();
    }

    /// <summary>Passes a hit object stays faded, the pass that hit it included.</summary>
    public const int HitPasses = 5;

    /// <summary>The scenery's own material (none: the plain lit one) and the see-through one.</summary>
    public RenderMaterial? defaultMat;
    public RenderMaterial? fadeMat = new() { name = "SceneryFade", shader = Shaders.Fade, color = new Color(1, 1, 1, 0.35f) };

    /// <summary>Units farther from the camera than this along z (maxUD) or x (maxLR) are not tested.</summary>
    public float maxUD = 20;
    public float maxLR = 8;

    public readonly List<Transform> list_CheckTransforms = new();
    public readonly List<RendererHolder> list_RendererHolders = new();

    private readonly List<RaycastHit> hits = new();
    private readonly Stack<RendererHolder> spare = new();

    /// <summary>A player-side unit to keep visible.</summary>
    public void BindCheckeTransform(Transform transform) => list_CheckTransforms.Add(transform);

    /// <summary>Forgets a unit, every time it was bound.</summary>
    public void UnBindCheckTransform(Transform transform) => list_CheckTransforms.RemoveAll(t => ReferenceEquals(t, transform));

    /// <summary>One fading pass, on rendered frames.</summary>
    public void UpdateMaterials()
    {
        var camera = Camera.Main;
        if (camera != null)
            FadeWhatHides(camera.Transform.Position);
        for (int i = list_RendererHolders.Count - 1; i >= 0; i--)
        {
            var holder = list_RendererHolders[i];
            if (--holder.hitcount > 0)
                continue;
            foreach (var renderer in holder.meshRenderers)
            {
                if (renderer.IsAlive())
                    renderer.SetSharedMaterial(defaultMat);
            }
            holder.meshRenderers.Clear();
            list_RendererHolders.RemoveAt(i);
            spare.Push(holder);
        }
    }

    private void FadeWhatHides(Vector3 camera)
    {
        int mask = GameLayers.FadeMask;
        for (int i = 0; i < list_CheckTransforms.Count;)
        {
            var unit = list_CheckTransforms[i];
            if (!unit.IsAlive())
            {
                list_CheckTransforms.RemoveAt(i);
                continue;
            }
            i++;
            var p = unit.Position;
            if (MathF.Abs(camera.Z - p.Z) > maxUD || MathF.Abs(camera.X - p.X) > maxLR)
                continue;
            // From the point mirrored behind the unit, through it, to the camera.
            var d = camera - p;
            Physics.RaycastAll(p - d, d, 2 * d.Length(), mask, hits);
            foreach (var hit in hits)
                Hold(hit.GameObject);
        }
    }

    private void Hold(GameObject scenery)
    {
        int id = scenery.InstanceId;
        foreach (var held in list_RendererHolders)
        {
            if (held.instanceId == id)
            {
                held.hitcount = HitPasses;
                return;
            }
        }
        var holder = spare.Count > 0 ? spare.Pop() : new RendererHolder();
        scenery.GetComponentsInChildren(true, holder.meshRenderers);
        if (holder.meshRenderers.Count == 0)
        {
            spare.Push(holder);
            return;
        }
        foreach (var renderer in holder.meshRenderers)
            renderer.SetSharedMaterial(fadeMat);
        holder.instanceId = id;
        holder.hitcount = HitPasses;
        list_RendererHolders.Add(holder);
    }
}
