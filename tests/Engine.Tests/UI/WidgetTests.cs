/*
 * Exercises the widgets through both of their entrances: direct calls such as Click, Show or
 * setting Value, and scripted pointer, wheel and keyboard input that takes effect when the host
 * steps. Listeners append to local lists, so a test sees how often a widget notified as well as
 * with what value. Expected positions are screen points with y up, worked out from each node's
 * centre and size on the 1280 x 720 canvas.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class WidgetTests : UiFixture
{
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void ProgrammaticClickFiresOnlyWhenActiveEnabledAndInteractable(bool parentActive, bool interactable, bool enabled, bool fires)
    {
        var parent = Node<Image>("Panel", new Vector2(640, 360), new Vector2(300, 300));
        var button = Node<Button>("Button", parent.Transform, new Vector2(640, 360), new Vector2(100, 50));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.interactable = interactable;
        button.Enabled = enabled;
        // Only the parent is switched off, so the button must look at its ancestors' state and not
        // just its own.
        parent.GameObject.SetActive(parentActive);

        Assert.Equal(fires, button.Click());
        Assert.Equal(fires ? 1 : 0, clicks);
    }

    [Fact]
    public void ButtonListenersTakeArgumentsAndCanBeReplaced()
    {
        var button = Node<Button>("Button", new Vector2(640, 360), new Vector2(100, 50));
        var got = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // Each listener needs its own copy: closures over i would share one variable and all
            // add 3.
            int k = i;
            button.OnClick.AddListener(() => got.Add(k));
        }
        button.Click();
        button.OnClick.SetListener(() => got.Add(9));
        button.Click();
        button.OnClick.RemoveAllListeners();
        button.Click();
        Assert.Equal(new[] { 0, 1, 2, 9 }, got);
    }

    [Fact]
    public void SliderSetWithoutNotifyIsSilentAndValuesClamp()
    {
        var slider = Node<Slider>("Slider", new Vector2(640, 360), new Vector2(200, 20));
        // The slider gets a graphic so that the pointer press further down has something to hit.
        slider.GameObject.AddComponent<Image>();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.SetValueWithoutNotify(0.25f);
        slider.Value = 0.25f; // unchanged: no call
        // Clamped to 1 before listeners hear of it, so they get 1 and not 2.
        slider.Value = 2;
        Assert.Equal(new[] { 1f }, seen);
        Assert.Equal(1f, slider.Value);

        // Pressing at a quarter of its width sets the value from the pointer.
        Press(new Vector2(540 + 50, 360));
        // The slider spans x 540 to 740, so 590 is 50 / 200 = 0.25. Letting go at the same point
        // changes nothing and adds no second call.
        Release(new Vector2(590, 360));
        Assert.Equal(0.25f, slider.Value, 3);
        Assert.Equal(new[] { 1f, 0.25f }, seen);
    }

    [Fact]
    public void DropdownSetWithoutNotifyAndSetBackInsideItsOwnHandler()
    {
        var dropdown = Node<Dropdown>("Dropdown", new Vector2(640, 360), new Vector2(200, 40));
        var caption = Node<Text>("Caption", dropdown.Transform, new Vector2(640, 360), new Vector2(200, 40));
        dropdown.captionText = caption;
        for (int i = 1; i <= 3; i++) dropdown.options.Add(new DropdownOption(i == 3 ? "<color=#9D9D9D>Stage 3</color>" : "Stage " + i));
        var seen = new List<int>();
        int chosen = 0;
        dropdown.OnValueChanged.AddListener(k =>
        {
            seen.Add(k);
            // Sets the value again while the first change is still being notified. If this
            // notified too, the list would read 2, 1 and not just 2.
            if (k == 2) dropdown.Value = chosen; // locked: put it back
            else chosen = k;
        });

        dropdown.SetValueWithoutNotify(1);
        dropdown.RefreshShownValue();
        Assert.Equal("Stage 2", caption.Shown);
        Assert.Empty(seen);
        // The silent set never reached the handler, so its fallback has to be brought in line with
        // the dropdown by hand.
        chosen = 1;

        dropdown.Value = 2;
        Assert.Equal(new[] { 2 }, seen); // the set-back inside the handler did not notify again
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("Stage 2", caption.Shown);
    }

    [Fact]
    public void DropdownOpensAListAndAClickChoosesAnOption()
    {
        var dropdown = Node<Dropdown>("Dropdown", new Vector2(640, 600), new Vector2(200, 40));
        dropdown.GameObject.AddComponent<Image>();
        dropdown.options.Add(new DropdownOption("A"));
        dropdown.options.Add(new DropdownOption("B", "UI/UIIcon/Lock"));
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);

        Click(new Vector2(640, 600));
        Assert.True(dropdown.IsOpen);
        // Rows of 40 hang below the dropdown's bottom edge (580): the second row spans 500..540.
        Click(new Vector2(640, 520));
        Assert.False(dropdown.IsOpen);
        Assert.Equal(new[] { 1 }, seen);
    }

    [Fact]
    public void InputFieldTypesWhileFocusedAndKeepsTheByteLimitAtCharacterBoundaries()
    {
        var field = Node<InputField>("Field", new Vector2(640, 360), new Vector2(300, 40));
        field.GameObject.AddComponent<Image>();
        field.byteLimit = 7;
        // Typing without focus is dropped, not held back: the text after the click below starts
        // with a single "ab".
        Script.Next.Typed.AddRange("ab");
        Host.Step();
        Assert.Equal("", field.Text); // not focused

        Click(new Vector2(640, 360));
        Assert.True(field.IsFocused);
        Script.Next.Typed.AddRange("ab中文");  // 2 + 3 + 3 bytes: the last character does not fit
        Host.Step();
        Assert.Equal("ab中", field.Text);
        // One backspace takes a whole character, here all three bytes of it.
        Script.Next.Backspaces = 1;
        Host.Step();
        Assert.Equal("ab", field.Text);

        Click(new Vector2(100, 100)); // a press elsewhere ends the edit
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// Limits count UTF-8 bytes: the emoji takes 4, so "ab" plus it needs 6 and is left out at 5.
    /// The c after it is not pulled forward, since the result is a prefix of the text. Three é take
    /// 6 bytes, so only two fit in 5.
    /// </summary>
    [Theory]
    [InlineData("abcdefg", 7, "abcdefg")]
    [InlineData("ab😀c", 5, "ab")]
    [InlineData("ab😀c", 6, "ab😀")]
    [InlineData("ééé", 5, "éé")]
    public void CutToBytesNeverSplitsACharacter(string text, int limit, string expected)
    {
        Assert.Equal(expected, InputField.CutToBytes(text, limit));
    }

    [Fact]
    public void CanvasFollowsTheWindowSize()
    {
        var node = Node<Image>("Corner", new Vector2(640, 360), new Vector2(100, 50));
        var rt = node.RectTransform;
        // With anchors and pivot all in the top-right corner, ScreenPosition reads the canvas's
        // corner itself and must follow any change of its size.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.One;
        rt.anchoredPosition = Vector2.Zero;
        Host.Step();
        Assert.Equal(new Vector2(1280, 720), rt.ScreenPosition);
        Assert.Equal(100, rt.ScreenWidth, 3);

        // Twice the size on both axes doubles the scale, so the 100-wide node covers 200 screen
        // units while its own size stays as it was.
        Application.ReportSize(2560, 1440);
        Host.Step();
        Assert.Equal(2f, Canvas.ScaleFactor, 4);
        Assert.Equal(2f, Canvas.Transform.LocalScale.X, 4);
        Assert.Equal(new Vector2(2560, 1440), rt.ScreenPosition);
        Assert.Equal(200, rt.ScreenWidth, 3);
        // The node's scale multiplies the canvas's, 100 x 0.5 x 2 = 100, and is read here without
        // another step.
        rt.SetScaleX(0.5f);
        Assert.Equal(100, rt.ScreenWidth, 3);
    }

    [Fact]
    public void RecolourReachesInactiveImages()
    {
        var panel = Node<Image>("Panel", new Vector2(640, 360), new Vector2(300, 300));
        var inner = Node<Image>("Inner", panel.Transform, new Vector2(640, 360), new Vector2(30, 30));
        // Switched off before the recolouring, so the walk over the children must include inactive
        // ones.
        inner.GameObject.SetActive(false);
        Image.RecolorAll(panel.GameObject, Color.Red);
        Assert.Equal((Color.Red, Color.Red), (panel.Color, inner.Color));
    }
}

public class DropdownListTests : UiFixture
{
    [Fact]
    public void ALongListScrollsInsideItsViewport()
    {
        var dropdown = Node<Dropdown>("Dropdown", new Vector2(640, 600), new Vector2(200, 40));
        dropdown.GameObject.AddComponent<Image>();
        for (int i = 0; i < 20; i++) dropdown.options.Add(new DropdownOption("Option " + i));
        dropdown.maxListHeight = 200; // five rows of 40 show: 580 down to 380
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);

        Click(new Vector2(640, 600));
        Click(new Vector2(640, 360)); // below the viewport: the blocker closes the list
        Assert.False(dropdown.IsOpen);
        Assert.Empty(seen);

        Click(new Vector2(640, 600));
        // The pointer rests inside the viewport, 380 to 580, so that the wheel turns go to the
        // list.
        Script.Next.MousePosition = new Vector2(640, 500);
        for (int i = 0; i < 2; i++)
        {
            Script.Next.Wheel = -1; // 40 units a step: two rows further down
            Host.Step();
        }
        // Two steps of 40 scroll by 80, so the top row, 540 to 580 on the screen, has moved from
        // option 0 to option 2.
        Click(new Vector2(640, 560)); // the first visible row is now option 2
        Assert.Equal(new[] { 2 }, seen);
    }

    // (dropdown centre y, options) -> where the open list lies on the 1280 x 720 screen, y up.
    [Theory]
    [InlineData(600, 8, 260, 580, false)] // room below: it hangs there, 8 rows
    [InlineData(150, 8, 170, 490, true)] // too near the bottom: it opens upwards, 8 rows
    [InlineData(380, 30, 40, 360, false)] // neither side holds 30 rows of the 300 asked: the roomier one, whole rows
    public void AnOpenListStaysInsideTheWindow(int centreY, int count, float bottom, float top, bool upwards)
    {
        var dropdown = Node<Dropdown>("Dropdown", new Vector2(640, centreY), new Vector2(200, 40));
        dropdown.GameObject.AddComponent<Image>();
        for (int i = 0; i < count; i++) dropdown.options.Add(new DropdownOption("Option " + i));
        // The cap is kept above what the rows need, 320 for 8 rows and 1200 for 30, so that the
        // window and not the cap decides the height.
        dropdown.maxListHeight = count > 10 ? 2000 : 400;
        dropdown.Show();
        // The viewport is measured because it is the part that shows rows. For a centre of 380
        // there are 360 units below the dropdown and 320 above; the list hangs below with 8 rows,
        // from 360 down to 40.
        var view = GameObject.Find("Dropdown List")!.Transform.Find("Viewport")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal((bottom, top), (view.Y, view.Y + view.Height));
        // A list opened upwards starts at the dropdown's top edge, 170 for a centre of 150, so its
        // bottom lies above the centre.
        Assert.Equal(upwards, view.Y >= centreY);
        Assert.Equal(0, view.Height % dropdown.itemHeight);
    }
}
