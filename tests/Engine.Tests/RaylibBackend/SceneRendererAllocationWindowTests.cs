using System.Numerics;

namespace Engine.Tests.RaylibBackend;

/// <summary>What the scene renderer allocates while a crowd walks into view.</summary>
[Collection("Window")]
public class SceneRendererAllocationWindowTests(SharedWindow window)
{
    private static readonly PrimitiveMesh[] s_kinds = [PrimitiveMesh.Box, PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder, PrimitiveMesh.Plane];

    // Spread over the view from near (large on the screen) to far (a few pixels), so every level of detail is drawn.
    private static Vector3 InView(int i, int n)
    {
        float z = 5 + 55f * i / n;
        return new Vector3(((i % 17) / 16f - 0.5f) * z * 0.9f, ((i / 17 % 9) / 8f - 0.5f) * z * 0.5f, z);
    }

    [WindowFact]
    public void ACrowdComingIntoViewAllocatesNothingOnceTheRendererHasSeenItsPopulation()
    {
        var host = window.Open(320, 180);
        var cam = new GameObject("Main Camera").AddComponent<Engine.Camera>();
        cam.background = new Engine.Color(0, 0, 0);
        cam.farClip = 100;
        var red = new PixelTexture(2, 2);
        for (int i = 0; i < 4; i++) red.SetPixel(i % 2, i / 2, Engine.Color.Red);
        // Textures are uploaded when first drawn: the ground shows the crowd's before it comes.
        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        ground.mesh = PrimitiveMesh.Plane;
        ground.Material.SetTexture(RenderMaterial.MainTex, red);
        ground.Transform.Position = new Vector3(0, -4, 30);
        ground.Transform.LocalScale = new Vector3(60, 1, 60);
        var crowd = new List<MeshRenderer>();
        // A batch outgrowing the GPU's instance buffer grows it (off the managed heap, but its first growth in a
        // process costs a few bytes once): grown here first.
        var stand = new List<MeshRenderer>();
        for (int i = 0; i < 600; i++)
        {
            var r = new GameObject("stand" + i).AddComponent<MeshRenderer>();
            r.Transform.Position = InView(i, 600);
            stand.Add(r);
        }
        Assert.True(host.RunFrame());
        foreach (var r in stand) r.Transform.Position = new Vector3(0, 0, -50);
        // The crowd grows between rounds: the renderer may make room as it does, never while more comes into view.
        foreach (int population in new[] { 300, 1500 })
        {
            while (crowd.Count < population)
            {
                int i = crowd.Count;
                var r = new GameObject("crowd" + i).AddComponent<MeshRenderer>();
                r.mesh = s_kinds[i % s_kinds.Length];
                // Every third see-through, some of those faded by their material; every seventh textured.
                r.color = i % 3 == 0 ? new Engine.Color(0.2f, 1, 0.2f, 0.5f) : Engine.Color.White;
                if (i % 3 == 0 && i % 2 == 0) r.sharedMaterial = new RenderMaterial { shader = Shaders.Fade };
                if (i % 7 == 0) r.Material.SetTexture(RenderMaterial.MainTex, red);
                r.Transform.LocalScale = new Vector3(0.4f + i % 4 * 0.5f);
                crowd.Add(r);
            }
            // Behind the camera, but for one of each kind (the renderer has drawn such things before).
            foreach (var r in crowd) r.Transform.Position = new Vector3(0, 0, -50);
            for (int i = 0; i < s_kinds.Length; i++) crowd[i].Transform.Position = InView(i, crowd.Count);
            for (int f = 0; f < 3; f++) Assert.True(host.RunFrame());

            for (int i = 0; i < crowd.Count; i++) crowd[i].Transform.Position = InView(i, crowd.Count);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(host.RunFrame());
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated == 0, $"{population} renderers coming into view: the frame allocated {allocated} B");

            // They are drawn: the near white sphere shows over the red ground.
            var near = new ScreenShot().At(cam, crowd[1].Transform.Position);
            Assert.True(near.G > 60 && near.B > 60, $"nearest sphere {ScreenShot.Show(near)}");
        }
    }
}
