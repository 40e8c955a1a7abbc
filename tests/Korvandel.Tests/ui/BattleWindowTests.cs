/*
 * Takes one stage-1 battle through four screens in turn: the HUD, the build list, the research
 * list and the defeat screen. After each change the test lets frames pass before it takes a
 * picture and reads or counts pixels in it. The list checks get their places from the layers' own
 * rectangles, while the HUD and defeat checks use fixed pixel positions and so depend on the
 * window's size and layout. Y counts from the bottom of the picture.
 */
using Korvandel.Tests.net;

namespace Korvandel.Tests.ui;

/// <summary>A stage-1 single-play battle in the game window: what the player sees, checked at known places.</summary>
[Collection("Window")]
public sealed class BattleWindowTests(WindowFixture fixture) : NetTestBase
{
    /// <summary>
    /// The caps on green and blue keep white and yellow from passing as red.
    /// </summary>
    private static bool Red(Color c) => c.R > 0.7f && c.G < 0.35f && c.B < 0.35f;

    /// <summary>
    /// Both corners are included, and a rectangle whose end lies before its start counts 0.
    /// </summary>
    private static int Count(PixelTexture shot, int x0, int y0, int x1, int y1, Func<Color, bool> test)
    {
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (test(shot.GetPixel(x, y)))
                    n++;
        return n;
    }

    // An entry whose icon is missing shows a white square: none of the shown entries may.
    private static void AssertIconsDrawn(PixelTexture shot, UIListLayer list)
    {
        var view = list.ScrollView!.GetComponent<RectTransform>()!.ScreenRect;
        int seen = 0;
        foreach (var entry in list.Content!.GameObject.GetComponentsInChildren<UIListLayerItem>(false))
        {
            var r = entry.Icon!.RectTransform.ScreenRect;
            // An entry cut by the view's upper or lower edge is skipped too, since part of its
            // icon would be hidden.
            if (r.Y < view.Y || r.Y + r.Height > view.Y + view.Height)
                continue; // scrolled out of sight
            // Leaves out a rim of 2 pixels: an icon at x 100, 40 wide, is read from 102 to 137.
            int white = Count(shot, (int)r.X + 2, (int)r.Y + 2, (int)(r.X + r.Width) - 3, (int)(r.Y + r.Height) - 3,
                c => c.R > 0.95f && c.G > 0.95f && c.B > 0.95f);
            Assert.True(white < r.Width * r.Height / 2, $"\"{entry.technologyTreeBlock!.id}\" shows a blank icon");
            seen++;
        }
        // Without a least number in sight, an empty list would pass with no icon looked at.
        Assert.True(seen >= 3, $"only {seen} entries in sight");
    }

    [WindowFact]
    public void TheHudTheBuildListAndTheDefeatScreenShowWhereTheyBelong()
    {
        var window = fixture.Fresh();
        window.StartStage(1, 30);

        // The health bar, full, top left; the stick's ring bottom left.
        WindowShots.Shot(window, "hud", shot =>
        {
            Assert.True(Red(shot.GetPixel(200, 674)), $"health bar is {shot.GetPixel(200, 674)}");
            var knob = shot.GetPixel(190, 190);
            Assert.True(knob.R > 0.6f && knob.G > 0.6f && knob.B > 0.6f, $"the stick's knob is {knob}");
        });

        // The build list with the power plant chosen: 20 gold against 15, written in red.
        PlayersData.GetInstance().MyPlayer!.Gold = 15;
        UIManager.GetInstance().Show(UIListLayer.LayerName, new UIParamater { intParamater = 1234, stringParamater1 = "Items_Build" }, null);
        window.Frames(30);
        var list = UIManager.GetInstance().GetLayer(UIListLayer.LayerName)!.GetComponent<UIListLayer>()!;
        list.Content!.GameObject.GetComponentsInChildren<UIListLayerItem>(false).First(e => e.technologyTreeBlock!.id == "dianchang").OnClick();
        WindowShots.Shot(window, "buildlist", shot =>
        {
            var gold = list.Text_Gold!.RectTransform.ScreenRect;
            // The digits fill only part of their box, so a small count of red pixels is enough.
            Assert.True(Count(shot, (int)gold.X, (int)gold.Y, (int)(gold.X + gold.Width), (int)(gold.Y + gold.Height), Red) > 15, "the unaffordable gold price is not red");
            AssertIconsDrawn(shot, list);
        });
        UIManager.GetInstance().Remove(list);

        // The laboratory's researches, each with its own icon.
        UIManager.GetInstance().Show(UIListLayer.LayerName, new UIParamater { intParamater = 1234, stringParamater1 = "shiyanshi" }, null);
        window.Frames(40);
        // The earlier layer was removed, so the new one has to be fetched again.
        list = UIManager.GetInstance().GetLayer(UIListLayer.LayerName)!.GetComponent<UIListLayer>()!;
        WindowShots.Shot(window, "researchlist", shot => AssertIconsDrawn(shot, list));
        UIManager.GetInstance().Remove(list);

        UIManager.GetInstance().Show("UIGameOver", new UIParamater(), null);
        window.Frames(80);
        WindowShots.Shot(window, "gameover", shot =>
        {
            var ribbon = shot.GetPixel(100, 420);
            // Dark, with more red than blue.
            Assert.True(ribbon.R > ribbon.B && ribbon.R < 0.3f, $"the defeat ribbon is {ribbon}");
            Assert.True(Count(shot, 440, 360, 840, 480, c => c.R > 0.8f && c.G < 0.6f && c.G > 0.25f) > 200, "no defeat title");
        });
        GameLogic.GetInstance().StopBattle();
    }
}
