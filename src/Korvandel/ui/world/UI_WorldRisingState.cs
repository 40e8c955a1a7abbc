using System.Numerics;

/// <summary>
/// Base of the widgets that rise from where they start and go by themselves: the resource pop-up and the damage
/// number. Their life runs on fixed steps; at its end the widget goes back to its pool.
/// </summary>
public abstract class UI_WorldRisingState : UI_WorldHeadState
{
    public RectTransform? iconRoot;
    /// <summary>Height of the start above the ground, in world units.</summary>
    public float srartHeight;
    /// <summary>World units it rises over its life.</summary>
    public float riseHeight;
    public float time;
    public bool shown;
    public ClipPlayer? anim;

    protected Vector3 start;

    /// <summary>Seconds from the start to going back to the pool.</summary>
    protected abstract float LifeSeconds { get; }

    /// <summary>Binds at an explicit start height.</summary>
    public bool Bind(Character? character, Camera? camera, float height)
    {
        srartHeight = height;
        return Bind(character, camera);
    }

    /// <summary>Starts at a point, turned to the camera, and starts its life.</summary>
    protected void StartAt(Vector3 at)
    {
        GameObject.SetActive(true);
        start = at;
        Transform.Position = start;
        FaceCamera();
        time = 0;
        shown = true;
    }

    protected static Vector3 Ground(Character character) =>
        character.sceneObject.IsAlive() ? character.sceneObject.Transform.Position : Vector3.Zero;

    public override void RefreshState()
    {
    }

    /// <summary>Called once when the life ends, before the widget goes back to its pool.</summary>
    protected virtual void OnExpired()
    {
    }

    protected override void FixedUpdate()
    {
        if (!shown)
            return;
        time += Time.DeltaTime;
        Transform.Position = start + new Vector3(0, riseHeight * Math.Min(time / LifeSeconds, 1), 0);
        FaceCamera();
        if (time <= LifeSeconds)
            return;
        time = 0;
        shown = false;
        OnExpired();
        Recycle();
    }
}
