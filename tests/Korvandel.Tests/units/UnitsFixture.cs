/*
 * Gives an entity test a clean global state: the constructor creates the host, sets the static
 * logic frame and re-initialises the character registry, and Dispose clears the registry before it
 * releases the host. Add writes to that same shared registry, so call it only while a world is
 * open.
 */
namespace Korvandel.Tests.units;

/// <summary>A fresh headless world and an emptied registry; builds entity objects.</summary>
public sealed class UnitsWorld : IDisposable
{
    public readonly HeadlessHost Host = new();

    public UnitsWorld(int frame = 1)
    {
        GameLogic.GameLogicFrame = frame;
        CharacterManager.GetInstance().Init();
        CommonFunc.listTargets.Clear();
    }

    public static GameObject MakeObject<TState>(string name = "unit") where TState : CharacterState, new()
    {
        var go = new GameObject(name);
        go.AddComponent<BaseObject>();
        go.AddComponent<TState>();
        return go;
    }

    public static Character Add(CharacterSide side, int x, int z, ushort owner = 0, string name = "unit")
    {
        var go = MakeObject<CharacterState>(name);
        return CharacterManager.GetInstance().AddCharacter(side, go, new VInt3(x, 0, z), "", owner, "");
    }

    public void Dispose()
    {
        CharacterManager.GetInstance().Init();
        Host.Dispose();
    }
}
