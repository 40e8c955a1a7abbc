// Branch-only stand-ins until the foundation, driver and hub land on main. Never landed.
public abstract class LockStepBehaviour : Behaviour
{
    public bool isEnable = true;
    public abstract void OnLogicUpdate();
    public void AddToControler() => isEnable = true;
    public void RemoveFromControler() => isEnable = false;
}

public sealed class GameLogic
{
    public static int GameLogicFrame = 1;
}

public sealed class ComponentTool : Component
{
    public BaseObject? baseObject;
    public CharacterState? characterState;
    public Building? building;
    public LockStepBehaviour[] logics = Array.Empty<LockStepBehaviour>();
    public bool inited;
    public void Init(Character c)
    {
        if (inited) return;
        inited = true;
        baseObject = GetComponent<BaseObject>();
        characterState = GetComponent<CharacterState>();
        building = GetComponent<Building>();
        var l = new List<LockStepBehaviour>(); GameObject.GetComponentsInChildren(true, l); logics = l.ToArray();
    }
}

public sealed class ObjectCreator
{
    private static ObjectCreator? s;
    public static ObjectCreator GetInstance() => s ??= new ObjectCreator();
    public void Recover(string path, GameObject obj, bool needChangeParent) { if (string.IsNullOrEmpty(path)) Engine.EngineObject.Destroy(obj); }
}

namespace Global
{
    public abstract class SceneSingleton<T> : Component where T : Component, new()
    {
        private static T? _instance;
        public static T GetInstance() => _instance ??= new GameObject(typeof(T).FullName!).AddComponent<T>();
    }
}

public sealed class Technology : Global.Singleton<Technology>
{
    public void EffectTechnologyOnResearch(string id, Character c, ushort owner) { }
    public void FixBuildingCharacterState(string id, Character c) { }
}
