namespace Engine;

/// <summary>A loaded scene: a name and its root objects in creation (sibling) order.</summary>
internal sealed class Scene(string name)
{
    public readonly string Name = name;
    public readonly List<GameObject> roots = new();

    public void MoveRoot(GameObject go, int index) => Transform.Move(roots, go, index);
}
