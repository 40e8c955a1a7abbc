using Engine.Tests.Resources;

namespace Engine.Tests.Rendering;

public class MaterialTemplateTests
{
    [Fact]
    public void CopiesOfATemplateTintTheirOwnMaterialOnly()
    {
        using var content = new ContentFolder();
        content.Write("Prefabs/Tower.template.json", """
        { "name": "Tower", "components": [ { "type": "Engine.MeshRenderer", "fields": {
            "sharedMaterial": { "name": "Stone", "transparent": false,
                                "textures": { "_MainTex": "Textures/Stone" },
                                "colors": { "_Color": "#ff0000" }, "floats": { "_Hue": 0 } } } } ] }
        """);
        var template = Engine.Resources.Load<ObjectTemplate>("Prefabs/Tower")!;
        var a = template.Instantiate(null).GetComponent<MeshRenderer>()!;
        var b = template.Instantiate(null).GetComponent<MeshRenderer>()!;
        a.Material.color = Color.Green;
        a.Material.SetInt(RenderMaterial.Hue, 240);

        Assert.Equal((Color.Green, 240), (a.DrawnMaterial!.color, a.DrawnMaterial.GetInt(RenderMaterial.Hue)));
        Assert.Equal((Color.Red, 0), (b.DrawnMaterial!.color, b.DrawnMaterial.GetInt(RenderMaterial.Hue)));
        Assert.Equal("Textures/Stone", b.DrawnMaterial.mainTexture);

        // A whole swap (a fade material) and back.
        var fade = new RenderMaterial("Fade") { transparent = true };
        var stone = b.sharedMaterial;
        b.SetSharedMaterial(fade);
        Assert.True(b.DrawnMaterial!.transparent);
        b.SetSharedMaterial(stone);
        Assert.Equal(Color.Red, b.DrawnMaterial!.color);
    }
}
