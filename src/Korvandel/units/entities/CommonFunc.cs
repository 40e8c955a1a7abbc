/// <summary>
/// Grid conversions and the range queries every attacker uses. The queries fill one shared
/// list: finish with it, or copy it, before anything queries again.
/// </summary>
public static partial class CommonFunc
{
    public const int MapBlockSize = 10000;
    public const int MapBlockU = MapDataHelper.blockU;
    public const int MapBlockCount = MapDataHelper.BlockCount;
    public const int BuildBlockSize = 2000;
    public const int buildBlockU = 200;

    public static readonly List<Character> listTargets = new(256);

    public static int PositionToMapBlockIndex(VInt3 position) => MapDataHelper.BlockIndexOf(position);

    public static int PositionToBuildBlockIndex(VInt3 position) =>
        position.x / BuildBlockSize + position.z / BuildBlockSize * buildBlockU;

    public static VInt3 MapBlockIndexToPosition(int index) =>
        index > MapBlockCount ? VInt3.zero : MapDataHelper.BlockCentre(index);

    public static VInt3 BuildBlockIndexToPosition_VInt3(int cell) =>
        new(BuildBlockSize * (cell % buildBlockU) + BuildBlockSize / 2, 0, cell / buildBlockU * BuildBlockSize + BuildBlockSize / 2);

    public static System.Numerics.Vector3 BuildBlockIndexToPosition(int cell) =>
        new(2.0f * (cell % buildBlockU) + 1.0f, 0f, 2.0f * (cell / buildBlockU) + 1.0f);

    /// <summary>Living enemies in the blocks around a point; with <paramref name="expectOutRange"/> only those within range.</summary>
    public static List<Character> GetEnemyCheractersByPositionAndRange(VInt3 point, VInt range, bool expectOutRange)
    {
        listTargets.Clear();
        var blocks = CharacterManager.GetInstance().block_EnemyCharacters;
        var ring = BlockRing.Around(PositionToMapBlockIndex(point), range.i);
        long rangeSq = (long)range.i * range.i;
        for (int b = ring.First(); b >= 0; b = ring.Next())
        {
            for (var c = blocks[b].listEnemys.First; c != null; c = c.NextInBlock)
            {
                if (!c.isDead && (!expectOutRange || SqrDistance(point, c) <= rangeSq))
                    listTargets.Add(c);
            }
        }
        return listTargets;
    }

    /// <summary>Living player-side units in the blocks around a point; with <paramref name="expectOutRange"/> only those within range.</summary>
    public static List<Character> GetPlayerCheractersByPositionAndRange(VInt3 point, VInt range, bool expectOutRange)
    {
        listTargets.Clear();
        var blocks = CharacterManager.GetInstance().block_PlayerCharacters;
        var ring = BlockRing.Around(PositionToMapBlockIndex(point), range.i);
        for (int b = ring.First(); b >= 0; b = ring.Next())
            Collect(blocks[b], point, range.i, expectOutRange);
        return listTargets;
    }

    private static void Collect(List<Character> block, VInt3 point, int range, bool expectOutRange)
    {
        long rangeSq = (long)range * range;
        for (int i = 0; i < block.Count; i++)
        {
            var c = block[i];
            if (c.isDead)
                continue;
            if (expectOutRange && SqrDistance(point, c) > rangeSq)
                continue;
            listTargets.Add(c);
        }
    }

    /// <summary>
    /// The nearest attackable living player-side unit within range; the first met wins a tie.
    /// A point whose neighbourhood holds no player-side unit answers at once.
    /// </summary>
    public static Character? GetNearstPlayerCheractersByPositionAndRange(VInt3 point, VInt range)
    {
        var manager = CharacterManager.GetInstance();
        int center = PositionToMapBlockIndex(point);
        if (center < 0 || center >= MapBlockCount || manager.block_PlayerNearCount[center] == 0)
            return null;
        long rangeSq = (long)range.i * range.i;
        Character? best = null;
        long bestSq = 0;
        var ring = BlockRing.Around(center, range.i);
        for (int b = ring.First(); b >= 0; b = ring.Next())
        {
            var block = manager.block_PlayerCharacters[b];
            for (int i = 0; i < block.Count; i++)
            {
                var c = block[i];
                var baseObject = c.baseObject;
                if (c.isDead || baseObject == null || !baseObject.canBeAttacked)
                    continue;
                long sq = (baseObject.logicPosition - point).sqrMagnitudeLong;
                if (sq > rangeSq || (best != null && sq >= bestSq))
                    continue;
                best = c;
                bestSq = sq;
            }
        }
        return best;
    }

    private static long SqrDistance(VInt3 point, Character c)
    {
        var baseObject = c.baseObject;
        return baseObject == null ? long.MaxValue : (baseObject.logicPosition - point).sqrMagnitudeLong;
    }

    /// <summary>
    /// The blocks within w blocks of a block: columns left to right, cut at the row's ends, each
    /// column from the lowest row; blocks off the grid are skipped.
    /// </summary>
    internal struct BlockRing
    {
        private readonly int w;
        private readonly int lastColumn;
        private int column;
        private int k;

        /// <summary>The ring a range query walks: range / 10000 + 1 blocks wide.</summary>
        public static BlockRing Around(int center, int range) => new(center, range / MapBlockSize + 1);

        public BlockRing(int center, int w)
        {
            this.w = w;
            int rowStart = center / MapBlockU * MapBlockU;
            column = Math.Max(rowStart, center - w);
            lastColumn = Math.Min(Math.Min(center + w, rowStart + MapBlockU - 1), MapBlockCount - 1);
            k = -w - 1;
        }

        public int First() => Next();

        public int Next()
        {
            while (column <= lastColumn)
            {
                while (++k <= w)
                {
                    int b = column + MapBlockU * k;
                    if (b >= 0 && b < MapBlockCount)
                        return b;
                }
                k = -w - 1;
                column++;
            }
            return -1;
        }
    }

    /// <summary>
    /// A copy of a texture with the hue of every allowed, visible pixel turned by <paramref name="hue"/>
    /// degrees. A mask of the texture's size allows the pixels whose red is above 0; without one
    /// (or with one of another size) every pixel is allowed.
    /// </summary>
    public static PixelTexture ChangeTextureColorByHue(PixelTexture texture, int hue, PixelTexture? mask) =>
        Recolour(texture, mask, (r, g, b, a) =>
        {
            var hsv = RGBConvertToHSV(Color.FromBytes(r, g, b, a));
            var turned = HSVConvertToRGB((hsv.X + hue) % 360f, hsv.Y, hsv.Z);
            return new Color(turned.R, turned.G, turned.B, a / 255f);
        });

    /// <summary>A copy of a texture in one colour, each allowed pixel keeping its brightest channel and its alpha.</summary>
    public static PixelTexture ChangeTextureColorByColor(PixelTexture texture, Color color, PixelTexture? mask) =>
        Recolour(texture, mask, (r, g, b, a) =>
        {
            float m = Math.Max(r, Math.Max(g, b)) / 255f;
            return new Color(color.R * m, color.G * m, color.B * m, a / 255f);
        });

    private static PixelTexture Recolour(PixelTexture texture, PixelTexture? mask, Func<byte, byte, byte, byte, Color> change)
    {
        if (mask != null && (mask.Width != texture.Width || mask.Height != texture.Height))
            mask = null;
        var copy = new PixelTexture(texture.Width, texture.Height);
        texture.Pixels.AsSpan().CopyTo(copy.Pixels);
        var p = copy.Pixels;
        for (int x = 0; x < texture.Width; x++)
        {
            for (int y = 0; y < texture.Height; y++)
            {
                int i = (y * texture.Width + x) * 4;
                if (p[i + 3] == 0 || (mask != null && mask.Pixels[i] == 0))
                    continue;
                copy.SetPixel(x, y, change(p[i], p[i + 1], p[i + 2], p[i + 3]));
            }
        }
        return copy;
    }
}
