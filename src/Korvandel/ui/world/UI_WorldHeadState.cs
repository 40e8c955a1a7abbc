using System.Numerics;

/// <summary>
/// Base of the world widgets bound to one entity: the entity's record with the alive id read at binding, and the
/// battle camera the widget faces. A widget whose entity died or was removed stops refreshing and is dropped by
/// <see cref="UIWorldState"/>. Widgets only read the simulation.
/// </summary>
public abstract class UI_WorldHeadState : Behaviour
{
    public Character? bindedCharacter;
    public uint aliveId;
    public uint bindedCharacterId;
    public Camera? worldcamera;

    /// <summary>Follows the entity: place, facing and what the widget shows.</summary>
    public abstract void RefreshState();

    /// <summary>Keeps the entity and the camera; false for a missing entity.</summary>
    public virtual bool Bind(Character? character, Camera? camera)
    {
        if (character == null)
            return false;
        bindedCharacter = character;
        aliveId = character.aliveId;
        bindedCharacterId = character.id;
        worldcamera = camera;
        return true;
    }

    public virtual void CancelBind()
    {
        bindedCharacter = null;
        aliveId = 0;
        bindedCharacterId = 0;
        worldcamera = null;
    }

    /// <summary>The entity is known, alive and still the one bound.</summary>
    public bool CheckBind() => bindedCharacter != null && !bindedCharacter.isDead && !bindedCharacter.IsDestroyed(aliveId);

    /// <summary>Refreshes while the binding holds; false once the entity is gone.</summary>
    public bool CheckState()
    {
        if (!CheckBind())
            return false;
        RefreshState();
        return true;
    }

    /// <summary>Above the attribute holder's object by its drawn height, turned as the camera is.</summary>
    protected void PlaceOver(CharacterState? holder)
    {
        if (holder == null)
            return;
        Transform.Position = holder.Transform.Position + new Vector3(0, holder.rander_RoleHeight, 0);
        FaceCamera();
    }

    protected void FaceCamera()
    {
        if (worldcamera.IsAlive())
            Transform.Rotation = worldcamera.Transform.Rotation;
    }

    /// <summary>Back to the template pool under its name (the widget's object name), hidden until it is taken again.</summary>
    public void Recycle()
    {
        ObjectCreator.GetInstance().Recover(GameObject.Name, GameObject, false);
        GameObject.SetActive(false);
    }
}
