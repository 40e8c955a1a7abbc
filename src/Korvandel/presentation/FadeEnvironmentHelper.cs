// Placeholder until scenery fading lands: keeps no transforms and fades nothing.

/// <summary>Fades scenery that hides the local side's units from the camera.</summary>
public sealed class FadeEnvironmentHelper : Global.SceneSingleton<FadeEnvironmentHelper>
{
    public void BindCheckeTransform(Transform transform)
    {
    }

    public void UnBindCheckTransform(Transform transform)
    {
    }

    /// <summary>One fading pass over the scenery, on rendered frames.</summary>
    public void UpdateMaterials()
    {
    }
}
