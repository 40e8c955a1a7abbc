using Engine.Tests.Resources;

namespace Engine.Tests.Rendering;

public class PixelReadBackTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>A component whose template asks for CPU pixels (a hue mask) and carries a readable material.</summary>
    public sealed class Recolourable : Behaviour
    {
        public PixelTexture? hueMask;
        public RenderMaterial? material;
    }

    // Every colour type and the depths it allows: each case decodes the same 3 x 2 picture's expected RGBA.
    public static TheoryData<string, byte[], byte[][]> Formats()
    {
        static int[] S(params int[] v) => v;
        var data = new TheoryData<string, byte[], byte[][]>
        {
            { "rgba 8", PngWriter.Write(3, 2, 8, 6, (x, y) => S(x * 100, y * 200, 7, 255 - x)),
                [[0, 0, 7, 255], [100, 0, 7, 254], [200, 0, 7, 253], [0, 200, 7, 255], [100, 200, 7, 254], [200, 200, 7, 253]] },
            { "rgb 8 with a colour key", PngWriter.Write(3, 2, 8, 2, (x, y) => S(x, y, 9), transparency: [0, 1, 0, 0, 0, 9]),
                [[0, 0, 9, 255], [1, 0, 9, 0], [2, 0, 9, 255], [0, 1, 9, 255], [1, 1, 9, 255], [2, 1, 9, 255]] },
            { "rgb 16 keeps the high bytes", PngWriter.Write(3, 2, 16, 2, (x, y) => S(0x1234 * x, 0xFF00, 0x00FF)),
                [[0, 255, 0, 255], [0x12, 255, 0, 255], [0x24, 255, 0, 255], [0, 255, 0, 255], [0x12, 255, 0, 255], [0x24, 255, 0, 255]] },
            { "grey 1", PngWriter.Write(3, 2, 1, 0, (x, y) => S((x + y) & 1)),
                [[0, 0, 0, 255], [255, 255, 255, 255], [0, 0, 0, 255], [255, 255, 255, 255], [0, 0, 0, 255], [255, 255, 255, 255]] },
            { "grey 4 with a key", PngWriter.Write(3, 2, 4, 0, (x, y) => S(x * 5 + y), transparency: [0, 6]),
                [[0, 0, 0, 255], [85, 85, 85, 255], [170, 170, 170, 255], [17, 17, 17, 255], [102, 102, 102, 0], [187, 187, 187, 255]] },
            { "grey and alpha 16", PngWriter.Write(3, 2, 16, 4, (x, y) => S(0xAB00 + x, 0x8000 * y)),
                [[0xAB, 0xAB, 0xAB, 0], [0xAB, 0xAB, 0xAB, 0], [0xAB, 0xAB, 0xAB, 0], [0xAB, 0xAB, 0xAB, 0x80], [0xAB, 0xAB, 0xAB, 0x80], [0xAB, 0xAB, 0xAB, 0x80]] },
            { "palette 2 with alpha", PngWriter.Write(3, 2, 2, 3, (x, y) => S((x + y * 3) % 3), palette: [255, 0, 0, 0, 255, 0, 0, 0, 255], transparency: [255, 40]),
                [[255, 0, 0, 255], [0, 255, 0, 40], [0, 0, 255, 255], [255, 0, 0, 255], [0, 255, 0, 40], [0, 0, 255, 255]] },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void DecodesEveryFormatRowsFromTheTop(string format, byte[] png, byte[][] expected)
    {
        var rgba = PngDecoder.Decode(png, out int w, out int h);
        Assert.Equal((3, 2), (w, h));
        for (int i = 0; i < expected.Length; i++)
            Assert.True(expected[i].AsSpan().SequenceEqual(rgba.AsSpan(i * 4, 4)),
                $"{format}: pixel {i} is {string.Join(",", rgba[(i * 4)..(i * 4 + 4)])}, expected {string.Join(",", expected[i])}");
    }

    [Fact]
    public void InterlacedPicturesMatchPlainOnes()
    {
        // 11 x 9 fills every pass of the interlace, the last ones ragged.
        int[] Sample(int x, int y) => [x * 23 % 256, y * 31 % 256, (x * y) % 256, 200 + x];
        var plain = PngDecoder.Decode(PngWriter.Write(11, 9, 8, 6, Sample), out _, out _);
        var laced = PngDecoder.Decode(PngWriter.Write(11, 9, 8, 6, Sample, interlace: true), out _, out _);
        Assert.Equal(plain, laced);
        var grey = PngDecoder.Decode(PngWriter.Write(11, 9, 2, 0, (x, y) => [(x + y) % 4], interlace: true), out _, out _);
        Assert.Equal(85 * ((10 + 8) % 4), grey[(8 * 11 + 10) * 4]);
    }

    [Fact]
    public void BrokenFilesAreRefusedWithAReason()
    {
        Assert.Equal(0xCBF43926u, PngDecoder.Crc("123456789"u8));
        var good = PngWriter.Rgba(2, 2, (_, _) => Color.White);
        var badCrc = (byte[])good.Clone();
        badCrc[30] ^= 1; // inside the header chunk
        var cases = new (byte[] Png, string Says)[]
        {
            (badCrc, "checksum"),
            (good[..(good.Length - 20)], "past the end"),
            (good[..(good.Length - 12)], "ends before"),
            (PngWriter.Write(2, 2, 4, 2, (_, _) => [1, 1, 1]), "bit depth"),
            ([1, 2, 3], "not a PNG"),
        };
        foreach (var (png, says) in cases)
            Assert.Contains(says, Assert.Throws<FormatException>(() => PngDecoder.Decode(png, out _, out _)).Message);
    }

    [Fact]
    public void TemplateFieldsAndReadableMaterialsGetPixelsToRecolour()
    {
        // A red tower texture whose mask allows only its top row to take the owner's colour.
        _content.Write("Tex/Tower.png", PngWriter.Rgba(2, 2, (x, y) => new Color(1, 0, 0)));
        _content.Write("Tex/TowerMask.png", PngWriter.Rgba(2, 2, (x, y) => y == 0 ? Color.White : new Color(0, 0, 0)));
        _content.Write("Prefabs/Tower.template.json", """
            { "name": "Tower", "components": [ { "type": "Recolourable", "fields": {
                "hueMask": { "asset": "Tex/TowerMask" },
                "material": { "readable": true, "textures": { "_MainTex": "Tex/Tower" } } } } ] }
            """);
        var tower = Engine.Resources.Load<ObjectTemplate>("Prefabs/Tower")!.Instantiate().GetComponent<Recolourable>()!;

        var mask = tower.hueMask!;
        Assert.Equal(Color.White, mask.GetPixel(0, 1)); // the file's top row is the texture's last
        Assert.Equal(new Color(0, 0, 0), mask.GetPixel(0, 0));
        var source = Assert.IsType<PixelTexture>(tower.material!.GetBoundTexture(RenderMaterial.MainTex).Texture);
        // The loaded pixels are shared; a copy is recoloured where the mask allows.
        var copy = Graphics.ReadPixels(source)!;
        for (int i = 0; i < copy.Pixels.Length; i += 4)
            if (mask.Pixels[i] > 0) HueShift.Apply(copy.Pixels.AsSpan(i, 4), 120);
        Assert.Equal((new Color(0, 1, 0), new Color(1, 0, 0)), (copy.GetPixel(1, 1), copy.GetPixel(1, 0)));
        Assert.Equal(new Color(1, 0, 0), source.GetPixel(1, 1));

        // A material that is not readable keeps its path and binds nothing.
        var plain = new RenderMaterial { mainTexture = "Tex/Tower" };
        Assert.Null(plain.GetBoundTexture(RenderMaterial.MainTex).Texture);
    }

    [Fact]
    public void HeadlessReadBackGivesTheFileAndABlankTarget()
    {
        _content.Write("Tex/Gold.png", PngWriter.Rgba(3, 1, (x, _) => new Color(x / 2f, 1, 0)));
        var drawn = Engine.Resources.Load<Texture>("Tex/Gold")!;
        var read = Graphics.ReadPixels(drawn)!;
        Assert.Equal((3, 1, new Color(1, 1, 0)), (read.Width, read.Height, read.GetPixel(2, 0)));
        // Each read is a copy of its own.
        read.SetPixel(2, 0, Color.White);
        Assert.Equal(new Color(1, 1, 0), Graphics.ReadPixels(drawn)!.GetPixel(2, 0));

        var target = Graphics.CreateTarget(4, 2);
        var blank = Graphics.ReadPixels(target)!;
        Assert.Equal((4, 2), (blank.Width, blank.Height));
        Assert.All(blank.Pixels, b => Assert.Equal(0, b));
        Graphics.Release(target);
        Assert.Null(Graphics.ReadPixels(target));
        Assert.Null(Graphics.ReadPixels(new Texture("Tex/Missing", 1, 1)));
    }
}
