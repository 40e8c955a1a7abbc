/*
 * Checks recolouring at two levels: the pixel functions of CommonFunc, called directly on small
 * textures, and the owner's colour a building gets when it is added to CharacterManager. The pixel
 * tests compare single texels before and after a hue turn, a tint or a round trip through HSV. The
 * building tests register players, put a tower with a hueRenderer into play and read back the
 * texture bound to its material. PlayersData and CharacterManager are shared singletons, so the
 * tests that fill the player list empty it again in a finally block.
 */
using Korvandel.Tests.core.data;

namespace Korvandel.Tests.units;

public class RecolourTests
{
    /// <summary>
    /// Builds a texture one row high, so the n-th colour passed is read back at (n, 0).
    /// </summary>
    private static PixelTexture Texture(params Color[] pixels)
    {
        var t = new PixelTexture(pixels.Length, 1);
        for (int x = 0; x < pixels.Length; x++)
            t.SetPixel(x, 0, pixels[x]);
        return t;
    }

    [Fact]
    public void HueTurnsOnlyVisibleMaskedPixelsAndKeepsGreyAndAlpha()
    {
        var red = new Color(1, 0, 0);
        // In order: plain red, red under a black mask pixel, red with alpha 0, grey, and red at
        // half alpha. Only the first and last meet every condition for being turned.
        var source = Texture(red, red, new Color(1, 0, 0, 0), Color.Gray, new Color(1, 0, 0, 0.5f));
        var mask = Texture(Color.White, Color.Black, Color.White, Color.White, Color.White);
        var turned = CommonFunc.ChangeTextureColorByHue(source, 120, mask);
        Assert.Equal(new Color(0, 1, 0).ToString(), turned.GetPixel(0, 0).ToString());
        Assert.Equal(source.GetPixel(1, 0), turned.GetPixel(1, 0)); // masked out
        Assert.Equal(source.GetPixel(2, 0), turned.GetPixel(2, 0)); // invisible
        Assert.Equal(source.GetPixel(3, 0), turned.GetPixel(3, 0)); // grey has no hue
        Assert.Equal(source.GetPixel(4, 0).A8, turned.GetPixel(4, 0).A8);
        Assert.Equal(red, source.GetPixel(0, 0)); // the source is untouched

        // A mask of another size is no mask.
        var all = CommonFunc.ChangeTextureColorByHue(source, 120, new PixelTexture(2, 2));
        // The 2 x 2 mask does not fit the 5 x 1 source and is ignored, so pixel 1, which the black
        // mask pixel protected above, now turns green as well.
        Assert.Equal(1f, all.GetPixel(1, 0).G);
    }

    [Fact]
    public void ColourKeepsTheBrightestChannel()
    {
        var source = Texture(Color.FromBytes(51, 102, 204, 200));
        var tinted = CommonFunc.ChangeTextureColorByColor(source, new Color(1, 0.5f, 0), null);
        // The brightest source channel is 204, and the tint is scaled by it: 1 x 204 = 204, 0.5 x
        // 204 = 102, 0 x 204 = 0. Alpha 200 comes from the source, not from the tint.
        Assert.Equal((204, 102, 0, 200), ((int)tinted.GetPixel(0, 0).R8, (int)tinted.GetPixel(0, 0).G8, (int)tinted.GetPixel(0, 0).B8, (int)tinted.GetPixel(0, 0).A8));
    }

    /// <summary>
    /// Texture and colour lists must be in place before AddCharacter, because the callers read the
    /// material right after this returns, with no frame run in between.
    /// </summary>
    private static MeshRenderer Placed(ushort owner, Action<Building> setUp, PixelTexture texture)
    {
        var go = UnitsWorld.MakeObject<CharacterState>("tower");
        var building = go.AddComponent<Building>();
        building.hueRenderer = go.AddComponent<MeshRenderer>();
        building.hueRenderer.Material.SetTexture(RenderMaterial.MainTex, texture);
        setUp(building);
        CharacterManager.GetInstance().AddCharacter(CharacterSide.My, go, new VInt3(1000 + owner * 2000, 0, 1000), "", owner, "tower");
        return building.hueRenderer;
    }

    [Fact]
    public void BuildingsTakeTheirOwnersColourByPlayerIndex()
    {
        using var world = new UnitsWorld();
        PlayersData.GetInstance().Reset();
        for (ushort id = 1; id <= 4; id++)
            PlayersData.GetInstance().AddNewPlayer(id, "");
        try
        {
            var source = Texture(new Color(1, 0, 0));
            object Drawn(MeshRenderer r) => r.Material.GetBoundTexture(RenderMaterial.MainTex).Texture!;

            var hues = new List<int> { 120, 240, 60 };
            // The hue list starts at the second player: player 1 keeps the authored texture
            // itself, and player 2 takes the first entry, 120, which turns red to green.
            Assert.Same(source, Drawn(Placed(1, b => b._hue = hues, source)));
            var second = Drawn(Placed(2, b => b._hue = hues, source));
            Assert.Equal(1f, ((PixelTexture)second).GetPixel(0, 0).G);
            Assert.Same(second, Drawn(Placed(2, b => b._hue = hues, source))); // one texture per owner colour

            var colours = new List<Color> { Color.Blue, Color.Green, Color.White, new Color(1, 1, 0) };
            // The colour list, unlike the hue list, starts at the first player: id 1 takes entry 0
            // and id 4 takes entry 3.
            Assert.Equal(Color.Blue, ((PixelTexture)Drawn(Placed(1, b => b._color = colours, source))).GetPixel(0, 0));
            Assert.Equal(new Color(1, 1, 0), ((PixelTexture)Drawn(Placed(4, b => b._color = colours, source))).GetPixel(0, 0));
            // Id 9 was not added to PlayersData, so it has no index into the list and the building
            // keeps its source texture.
            Assert.Same(source, Drawn(Placed(9, b => b._color = colours, source))); // not a player of the battle
        }
        finally
        {
            PlayersData.GetInstance().Reset();
        }
    }

    /// <summary>
    /// Each row is r, g, b and then the expected hue in degrees, saturation and value. For (0, 0.5,
    /// 0) the maximum is 0.5 and the minimum 0, so value is 0.5, saturation 0.5 / 0.5 = 1, and
    /// green as the largest channel gives 120.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 0.5f, 0f, 120f, 1f, 0.5f)]
    [InlineData(0f, 0f, 1f, 240f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 300f, 1f, 1f)] // blue ties with red: blue is asked first
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)] // a grey has no hue
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)] // black has no saturation either
    public void ColoursGoToHueSaturationAndValueAndBack(float r, float g, float b, float h, float s, float v)
    {
        var hsv = CommonFunc.RGBConvertToHSV(new Color(r, g, b));
        Assert.Equal((h, s, v, 0f), (hsv.X, hsv.Y, hsv.Z, hsv.W));
        var back = CommonFunc.HSVConvertToRGB(hsv.X, hsv.Y, hsv.Z);
        Assert.Equal(new Color(r, g, b).ToString(), back.ToString());
    }

    [Fact]
    public void ABuildingDrawnWithATextureFileTakesItsOwnersHueAndItsGreysStayGrey()
    {
        using var content = new ContentFixture();
        var file = Path.Combine(content.Root, "Tex", "Roof.png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Two RGBA pixels, opaque red and opaque mid-grey.
        byte[] pixels = [255, 0, 0, 255, 128, 128, 128, 255];
        File.WriteAllBytes(file, ArtGen.PngEncoder.Encode(2, 1, pixels));
        // The refresh comes after the file is written, so that the name Tex/Roof can be resolved
        // to it.
        Resources.Refresh();
        CharacterManager.GetInstance().Init();
        PlayersData.GetInstance().Reset();
        PlayersData.GetInstance().AddNewPlayer(1, "");
        PlayersData.GetInstance().AddNewPlayer(2, "");
        try
        {
            var go = UnitsWorld.MakeObject<CharacterState>("tower");
            var building = go.AddComponent<Building>();
            building.hueRenderer = go.AddComponent<MeshRenderer>();
            // The material names its texture by path instead of holding a PixelTexture, so the
            // recolouring has to work from the loaded file.
            building.hueRenderer.sharedMaterial = new RenderMaterial { mainTexture = "Tex/Roof" };
            building._hue = [120];
            // Owner 2 is the second player and therefore takes the first hue, 120.
            CharacterManager.GetInstance().AddCharacter(CharacterSide.My, go, new VInt3(3000, 0, 1000), "", 2, "tower");

            var drawn = (PixelTexture)building.hueRenderer.Material.GetBoundTexture(RenderMaterial.MainTex).Texture!;
            var red = drawn.GetPixel(0, 0);
            var grey = drawn.GetPixel(1, 0);
            Assert.True(red.G8 == 255 && red.R8 == 0 && red.B8 == 0, "red turned by 120 degrees: " + red);
            Assert.True(grey.R8 == 128 && grey.G8 == 128 && grey.B8 == 128, "grey kept: " + grey);
        }
        finally
        {
            PlayersData.GetInstance().Reset();
            CharacterManager.GetInstance().Init();
        }
    }
}
