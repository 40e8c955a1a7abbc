/*
 * Loads a JSON layer template from a temporary content folder, instantiates it under a canvas and
 * follows it from its first pose to the end of its opening clip. The state straight after
 * Instantiate is checked first, because stepping the host then moves the clip on. One template
 * covers layout, text, button, clip, animator and collider fields together.
 */
using System.Numerics;
using Engine.Tests.Resources;

namespace Engine.Tests.UI;

public class UiTemplateTests
{
    [Fact]
    public void ALayerTemplateWithWidgetsClipsAndAnAnimatorLoads()
    {
        using var content = new ContentFolder();
        content.Write("Prefabs/UILayer/UIWin.template.json", """
        {
          "name": "UIWin", "layer": "UI",
          "components": [
            { "type": "Engine.RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
            { "type": "Engine.ClipPlayer", "fields": {
                "playOnEnable": "Open",
                "clips": [ { "name": "Open", "length": 0.5,
                             "tracks": [ { "path": "Title", "property": "Alpha", "keys": [ { "time": 0, "value": [0, 0, 0, 0] }, { "time": 0.5, "value": [1, 0, 0, 0] } ] } ],
                             "events": [ { "time": 0.5, "name": "Shown" } ] } ] } }
          ],
          "children": [
            { "name": "Title", "layer": "UI", "components": [
                { "type": "Engine.RectTransform", "fields": { "sizeDelta": [400, 80], "anchoredPosition": [0, 200] } },
                { "type": "Engine.Text", "fields": { "content": "<color=#FFD400>Victory</color>", "fontSize": 48, "alignment": "MiddleCenter", "color": "#ffffff" } } ] },
            { "name": "ButtonOk", "layer": "UI", "components": [
                { "type": "Engine.RectTransform", "fields": { "sizeDelta": [200, 60] } },
                { "type": "Engine.Image", "fields": { "sprite": "UI/UILayer/Button", "color": "#40c040" } },
                { "type": "Engine.Button", "fields": { "interactable": true } } ] },
            { "name": "Model", "components": [
                { "type": "Engine.Animator", "fields": { "defaultState": "Idle",
                    "states": [ { "name": "Idle", "clip": "Mine1/Idle", "length": 1, "loop": true } ],
                    "transitions": [ { "parameter": "AnimationTag", "value": 0, "state": "Idle" } ] } },
                { "type": "Engine.BoxCollider", "fields": { "center": [0, 1, 0], "size": [2, 2, 2] } } ] }
          ]
        }
        """);
        var canvas = new GameObject("Canvas") { Layer = Layers.UI }.AddComponent<Canvas>();
        // The load path is the written one without its .template.json ending.
        var template = Engine.Resources.Load<ObjectTemplate>("Prefabs/UILayer/UIWin");
        Assert.NotNull(template);
        var layer = template.Instantiate(canvas.Transform);
        var shown = new List<string>();
        // The clip is already playing by now, but its event lies at 0.5 seconds and no step has
        // run, so this listener is in time to hear it.
        layer.GetComponent<ClipPlayer>()!.EventRaised += shown.Add;

        var title = layer.Transform.Find("Title")!.GameObject.GetComponent<Text>()!;
        // The text's own colour is opaque white; the alpha of 0 comes from the clip's first key,
        // applied during Instantiate. Shown holds the text without its colour tag.
        Assert.Equal(("Victory", 0f), (title.Shown, title.Color.A));
        var button = layer.Transform.Find("ButtonOk")!.GameObject;
        Assert.Equal("UI/UILayer/Button", button.GetComponent<Image>()!.sprite);
        Assert.True(button.GetComponent<Button>()!.Click());
        Assert.Equal(new Vector3(2, 2, 2), layer.Transform.Find("Model")!.GameObject.GetComponent<BoxCollider>()!.size);

        // Three steps of 0.25 make 0.75 seconds, past the clip's end at 0.5: the event must have
        // come exactly once and the alpha must hold its last key.
        content.Host.Step(3, 0.25f);
        Assert.Equal(new[] { "Shown" }, shown);
        Assert.Equal(1f, title.Color.A);
        Assert.Equal("Idle", layer.GetComponentInChildren<Animator>()!.CurrentState());
        // Anchors from 0, 0 to 1, 1 with no size of its own make the layer as wide as the canvas.
        Assert.Equal(1280, layer.GetComponent<RectTransform>()!.ScreenWidth, 3);
    }
}
