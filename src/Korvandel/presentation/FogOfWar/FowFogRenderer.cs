/*
 * Start finds the manager, registers this object as FowCover.Plane and spawns the plane; Update
 * then keeps handing the manager's current fog texture to the plane's material.
 */
using System.Numerics;

namespace FogOfWar;

/// <summary>The fog plane: a copy of its template spread over the area, showing the fog's picture.</summary>
public sealed class FowFogRenderer : Behaviour
{
    public FowManager? fowManager;
    public ObjectTemplate? rendererTemplate;
    public RenderMaterial? material;

    protected override void Start()
    {
        fowManager ??= GetComponentInParent<FowManager>() ?? GameObject.FindObjectOfType<FowManager>();
        if (rendererTemplate == null || fowManager == null)
            return;
        FowCover.Plane = this;
        var plane = rendererTemplate.Instantiate(Transform);
        plane.Transform.LocalPosition = Vector3.Zero;
        // Half the area's size: a 10 by 10 area gives scale (5, 1, 5), which fits a template two
        // units wide.
        plane.Transform.LocalScale = new Vector3(fowManager.FogSizeX / 2, 1, fowManager.FogSizeY / 2);
        material = plane.GetComponentInChildren<MeshRenderer>()?.Material;
    }

    protected override void OnDestroy()
    {
        // A plane registered later stays in place when this one goes.
        if (FowCover.Plane == this)
            FowCover.Plane = null;
    }

    protected override void Update()
    {
        // The map is null until InitMap runs, and InitMap can replace it, so the texture is
        // fetched anew each time.
        if (material != null && fowManager.IsAlive() && fowManager.map != null)
            material.SetTexture(RenderMaterial.MainTex, fowManager.map.FogTexture);
    }
}
