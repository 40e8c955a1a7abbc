using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Plugs input, UI events, tweens and audio into the frame loop. Every fresh world (<see cref="FrameLoop.Reset"/>)
/// clears hooks and runs the resets, so the hooks are added again there.
/// </summary>
public static class PlatformServices
{
#pragma warning disable CA2255 // the engine assembly must hook itself in before any host resets the world
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => FrameLoop.OnReset(Install);

    private static void Install()
    {
        Input.State = new InputState(new ScriptedInput());
        UiSystem.Reset();
        Tweens.Reset();
        Audio.Reset();
        Collider.All.Clear();
        CameraTarget.All.Clear();
        ParticleEffect.ResetAll();
        Light.Active = null;
        Lighting.Reset();
        Graphics.Reset();
        Clock.Reset();
        Sdk.Reset();
        SpriteRenderer.ResetAll();
        DebugDraw.Reset();
        FrameLoop.AddHook(FrameHook.FrameStart, PollInput, order: -100);
        FrameLoop.AddHook(FrameHook.AfterLateUpdate, AdvanceTweens);
        // Layouts (lists sizing their content, canvases following the window) hold headless too.
        FrameLoop.AddHook(FrameHook.AfterLateUpdate, UiSystem.FrameLayout, order: 100);
        FrameLoop.AddHook(FrameHook.EndOfFrame, Audio.Update);
        FrameLoop.AddHook(FrameHook.EndOfFrame, DebugDraw.EndFrame, order: 100);
    }

    /// <summary>The scripted input of a headless world (tests write into its <see cref="ScriptedInput.Next"/>).</summary>
    public static ScriptedInput? Script => Input.State.Backend as ScriptedInput;

    private static void PollInput()
    {
        Input.State.Update();
        UiSystem.ProcessInput(Input.State);
    }

    private static void AdvanceTweens() => Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
}
