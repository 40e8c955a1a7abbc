/*
 * Places scenery colliders between a camera and a bound unit and checks how FadeEnvironmentHelper
 * swaps their renderers' material. Units are bound first; each UpdateMaterials call is then one
 * pass, which fades what it hits, gives back the default material to what it has missed for long
 * enough and drops destroyed units. No frames are run here, so the passes are just the ones the
 * tests call.
 */
using System.Numerics;

namespace Korvandel.Tests.presentation;

public class FadeTests
{
    /// <summary>
    /// The collider sits on the root and the renderer on a child. At x 6 a width of 4 spans x 4 to
    /// 8, clear of the sight line along x 0.
    /// </summary>
    private static GameObject Rock(string name, Vector3 at, bool drawn = true)
    {
        var rock = new GameObject(name) { Layer = GameLayers.Environment };
        rock.Transform.Position = at;
        rock.AddComponent<BoxCollider>().size = new Vector3(4, 4, 1);
        if (drawn)
            new GameObject("Model", rock.Transform) { Layer = GameLayers.Environment }.AddComponent<MeshRenderer>();
        return rock;
    }

    [Fact]
    public void SceneryBetweenTheCameraAndAUnitFadesWhileHitAndForFourPassesMore()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 10, -10);
        var hero = new GameObject("Hero").Transform;
        var fade = FadeEnvironmentHelper.GetInstance();
        fade.BindCheckeTransform(hero);
        var inTheWay = Rock("Rock", new Vector3(0, 5, -5)).GetComponentInChildren<MeshRenderer>()!;
        var aside = Rock("Aside", new Vector3(6, 5, -5)).GetComponentInChildren<MeshRenderer>()!;
        Rock("Bare", new Vector3(0, 2.5f, -2.5f), drawn: false);

        fade.UpdateMaterials();
        Assert.Same(fade.fadeMat, inTheWay.DrawnMaterial);
        Assert.Null(aside.DrawnMaterial);
        Assert.Single(fade.list_RendererHolders); // scenery without renderers is not held

        hero.Position = new Vector3(30, 0, 0); // out of the camera's window
        // The check comes before the call, so the fade must outlast three missed passes and end
        // with the fourth.
        for (int pass = 1; pass <= 4; pass++)
        {
            Assert.Same(fade.fadeMat, inTheWay.DrawnMaterial);
            fade.UpdateMaterials();
        }
        Assert.Same(fade.defaultMat, inTheWay.DrawnMaterial);
        Assert.Empty(fade.list_RendererHolders);
    }

    [Fact]
    public void AUnitBoundTwiceIsForgottenAtOnceAndAGoneOneIsDropped()
    {
        using var host = new HeadlessHost();
        new GameObject("Main Camera").AddComponent<Camera>();
        var fade = FadeEnvironmentHelper.GetInstance();
        var hero = new GameObject("Hero").Transform;
        var tower = new GameObject("Tower").Transform;
        fade.BindCheckeTransform(hero);
        fade.BindCheckeTransform(tower);
        // One unbind must undo both binds: a second entry for the hero would remain in the list.
        fade.BindCheckeTransform(hero);
        fade.UnBindCheckTransform(hero);
        Assert.Equal([tower], fade.list_CheckTransforms);
        EngineObject.Destroy(tower.GameObject);
        fade.UpdateMaterials();
        Assert.Empty(fade.list_CheckTransforms);
    }
}
