namespace FogOfWar;

/// <summary>One cell of the fog's grid: 1 is an obstacle, which shadows the cells behind it.</summary>
public sealed class FOWTile
{
    public int type;
    public int x;
    public int y;
}

/// <summary>The marks of one cell: red 255 seen in the last refresh, blue 255 seen at some time.</summary>
public struct FowMark
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;
}

/// <summary>
/// The fog's grid of cells with their marks, and the pictures made from them: the fog's alpha per
/// cell, blurred on the GPU into the newest picture, toward which the shown one blends.
/// </summary>
public sealed class FOWMap
{
    public const string BlurShader = "ImageEffect/AverageBlur";
    public const string LastTex = "_LastTex";
    private const int AveragePass = 0;
    private const int BlendPass = 1;

    public readonly List<FOWTile> map;
    public readonly int mapWidth;
    public readonly int mapHeight;
    public readonly FowMark[] colorBuffer;

    public int a_NotReach = 255;
    public int a_Reached = 200;

    /// <summary>The fog alpha per cell (colour channels 0), uploaded as it is: its pixels are the buffer.</summary>
    public readonly PixelTexture texBuffer;
    public readonly RenderTexture renderBuffer;
    public readonly RenderTexture renderBuffer2;
    public readonly RenderTexture nextTexture;
    public readonly RenderTexture curTexture;

    private readonly (string Name, TextureRef Texture)[] lastTex;

    /// <summary>Tiles row by row from the grid ([x, y], 1 an obstacle); every mark empty.</summary>
    public FOWMap(int[,] grid)
    {
        mapWidth = grid.GetLength(0);
        mapHeight = grid.GetLength(1);
        map = new List<FOWTile>(mapWidth * mapHeight);
        for (int y = 0; y < mapHeight; y++)
        {
            for (int x = 0; x < mapWidth; x++)
                map.Add(new FOWTile { type = grid[x, y], x = x, y = y });
        }
        colorBuffer = new FowMark[mapWidth * mapHeight];
        texBuffer = new PixelTexture(mapWidth, mapHeight);
        int w = (int)(mapWidth * 1.5f), h = (int)(mapHeight * 1.5f);
        renderBuffer = Graphics.GetTemporary(w, h);
        renderBuffer2 = Graphics.GetTemporary(w, h);
        nextTexture = Graphics.GetTemporary(w, h);
        curTexture = Graphics.GetTemporary(w, h);
        lastTex = [(LastTex, renderBuffer)];
    }

    /// <summary>The picture the fog plane shows.</summary>
    public RenderTexture FogTexture => curTexture;

    public bool InMap(int x, int y) => x >= 0 && y >= 0 && x < mapWidth && y < mapHeight;

    public int Index(int x, int y) => InMap(x, y) ? x + y * mapWidth : -1;

    public FOWTile? GetTile(int x, int y) => InMap(x, y) ? map[x + y * mapWidth] : null;

    /// <summary>A cell's marks; a cell outside the grid reads empty and takes no writes.</summary>
    public FowMark this[int x, int y]
    {
        get => InMap(x, y) ? colorBuffer[x + y * mapWidth] : default;
        set
        {
            if (InMap(x, y))
                colorBuffer[x + y * mapWidth] = value;
        }
    }

    public bool IsVisible(int x, int y) => this[x, y].r == 255;

    public bool IsExplored(int x, int y) => this[x, y].b == 255;

    /// <summary>The alpha a cell shows: clear in view, dimmed once seen, dark never seen.</summary>
    public int Alpha(int x, int y) => IsVisible(x, y) ? 0 : IsExplored(x, y) ? a_Reached : a_NotReach;

    public void ClearVisible()
    {
        for (int i = 0; i < colorBuffer.Length; i++)
            colorBuffer[i].r = 0;
    }

    /// <summary>Writes every cell's alpha and blurs it into the newest picture.</summary>
    public void RebuildImage()
    {
        var pixels = texBuffer.Pixels;
        for (int y = 0; y < mapHeight; y++)
        {
            for (int x = 0; x < mapWidth; x++)
            {
                int i = (x + y * mapWidth) * 4;
                pixels[i] = 0;
                pixels[i + 1] = 0;
                pixels[i + 2] = 0;
                pixels[i + 3] = (byte)Alpha(x, y);
            }
        }
        texBuffer.Apply();
        Graphics.Blit(texBuffer, renderBuffer, BlurShader, AveragePass);
        Graphics.Blit(renderBuffer, renderBuffer2, BlurShader, AveragePass);
        Graphics.Blit(renderBuffer2, renderBuffer, BlurShader, AveragePass);
        Graphics.Blit(renderBuffer, nextTexture, string.Empty);
    }

    /// <summary>One rendered frame's step of the shown picture toward the newest.</summary>
    public void Lerp()
    {
        Graphics.Blit(curTexture, renderBuffer, string.Empty);
        Graphics.Blit(nextTexture, curTexture, BlurShader, BlendPass, lastTex);
    }

    public void Release()
    {
        Graphics.ReleaseTemporary(renderBuffer);
        Graphics.ReleaseTemporary(renderBuffer2);
        Graphics.ReleaseTemporary(nextTexture);
        Graphics.ReleaseTemporary(curTexture);
        texBuffer.Release();
    }
}
