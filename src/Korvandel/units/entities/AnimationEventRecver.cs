/// <summary>Takes the animation events of a unit's model to the unit's controller.</summary>
public sealed class AnimationEventRecver : Component, IAnimationEventReceiver
{
    /// <summary>The event a hammer clip raises when it strikes.</summary>
    public const string BuildKnockedEvent = "OnBuildKnocked";

    public CharacterAnimationControler? characterAnimationControler;

    public void Bind(CharacterAnimationControler controller) => characterAnimationControler = controller;

    public void OnAnimationEvent(string name)
    {
        if (name == BuildKnockedEvent && characterAnimationControler.IsAlive())
            characterAnimationControler.OnBuildKnocked_Rander();
    }

    public void OnBuildKnocked_Rander()
    {
        if (characterAnimationControler.IsAlive())
            characterAnimationControler.OnBuildKnocked_Rander();
    }
}
