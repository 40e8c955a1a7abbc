/// <summary>
/// A unit's or building's stack of status tints. The heaviest tint shows (the earliest among
/// equal weights); the material's own colour comes back when the last one goes. Tints are
/// drawing only: nothing of the simulation reads them.
/// </summary>
public sealed class ColorController : Component
{
    /// <summary>One tint of the stack.</summary>
    public sealed class ColorByWeight
    {
        public Color color;
        public int id;
        public int weight;
    }

    public bool inited;
    public MeshRenderer? colorRenderer;
    public Color colorNormal = Color.White;
    public readonly List<ColorByWeight> listColor = new();

    // Entries taken off the stack, kept for the next tint.
    private readonly Stack<ColorByWeight> spare = new();

    /// <summary>Binds the renderer once; later calls keep the first binding.</summary>
    public void Init(MeshRenderer? renderer)
    {
        if (colorRenderer.IsAlive())
            return;
        colorRenderer = renderer;
        if (!renderer.IsAlive())
            return;
        inited = true;
        colorNormal = renderer.Material.color;
    }

    /// <summary>Adds a tint; one of that id already on the stack stays as it was.</summary>
    public void SetColor(int id, int weight, Color color)
    {
        if (!colorRenderer.IsAlive())
            return;
        if (IndexOf(id) < 0)
        {
            var entry = spare.Count > 0 ? spare.Pop() : new ColorByWeight();
            entry.color = color;
            entry.id = id;
            entry.weight = weight;
            listColor.Add(entry);
        }
        Show();
    }

    /// <summary>Takes every tint of that id off and shows what remains.</summary>
    public void RemoveColor(int id)
    {
        if (!colorRenderer.IsAlive())
            return;
        for (int i = listColor.Count - 1; i >= 0; i--)
        {
            if (listColor[i].id != id)
                continue;
            spare.Push(listColor[i]);
            listColor.RemoveAt(i);
        }
        Show();
    }

    /// <summary>Every tint goes; the material's own colour shows.</summary>
    public void ClearColor()
    {
        foreach (var entry in listColor)
            spare.Push(entry);
        listColor.Clear();
        if (colorRenderer.IsAlive())
            colorRenderer.Material.color = colorNormal;
    }

    /// <summary>The colour the stack shows now.</summary>
    public Color ShownColor
    {
        get
        {
            ColorByWeight? top = null;
            foreach (var entry in listColor)
            {
                if (top == null || entry.weight > top.weight)
                    top = entry;
            }
            return top?.color ?? colorNormal;
        }
    }

    private void Show() => colorRenderer!.Material.color = ShownColor;

    private int IndexOf(int id)
    {
        for (int i = 0; i < listColor.Count; i++)
        {
            if (listColor[i].id == id)
                return i;
        }
        return -1;
    }
}
