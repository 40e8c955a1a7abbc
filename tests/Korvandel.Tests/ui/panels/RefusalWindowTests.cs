using System.Diagnostics;
using Engine.RaylibBackend;

namespace Korvandel.Tests.ui;

/// <summary>
/// A refused OK seen without sound: the Gun Tower chosen in stage 1's build list short of gold, of iron or of
/// electricity, and OK pressed with the mouse through the display server. The short amount flashes red for about half
/// a second, and only that one.
/// </summary>
[Collection("Window")]
public sealed class RefusalWindowTests(WindowFixture fixture) : IDisposable
{
    private readonly X11Desktop desk = new();
    private WindowHost window = null!;
    private ulong handle;

    public void Dispose()
    {
        window.EndBattle();
        desk.Dispose();
    }

    private static bool Red(Color c) => c.R > 0.7f && c.G < 0.3f && c.B < 0.3f;

    private void Click(Component widget)
    {
        Assert.True(widget.GameObject.ActiveInHierarchy, widget.Name + " is not shown");
        desk.ClickAt(handle, widget.GetComponent<RectTransform>()!.ScreenRect.Center, window.Frames);
    }

    // Red pixels over a cost's icon and the first digits of its amount, a little above and below them, short of the
    // next cost's flash (shots count y up, as the UI does).
    private static int RedAround(PixelTexture shot, (RectTransform Icon, Text Amount) cost)
    {
        var icon = cost.Icon.ScreenRect;
        var amount = cost.Amount.RectTransform.ScreenRect;
        int n = 0;
        for (int y = Math.Max(0, (int)icon.Y - 10); y <= Math.Min(shot.Height - 1, (int)(icon.Y + icon.Height) + 10); y++)
            for (int x = Math.Max(0, (int)icon.X - 2); x <= Math.Min(shot.Width - 1, (int)amount.X + 40); x++)
                if (Red(shot.GetPixel(x, y)))
                    n++;
        return n;
    }

    // A cost's icon, beside its amount.
    private static (RectTransform, Text) Cost(Text amount, string name) =>
        (amount.Transform.Parent!.Find("Icon_" + name)!.GameObject.GetComponent<RectTransform>()!, amount);

    [WindowFact]
    public void OkShortOfGoldIronOrElectricityFlashesTheShortAmountRed()
    {
        window = fixture.Fresh();
        // Frames at a player's pace, so that half a second is many frames but not thousands of pictures.
        Time.TargetFrameRate = 60;
        window.StartStage(1, 30);
        handle = desk.WaitForWindow(Environment.ProcessId, TimeSpan.FromSeconds(5));
        Assert.True(handle != 0, "the game's window is not on the display");
        var me = PlayersData.GetInstance().MyPlayer!;
        // The Gun Tower costs 10 gold, 5 iron and 2 electricity.
        foreach (var (shortOf, gold, iron, electric) in new[] { ("gold", 5, 50, 50), ("iron", 50, 0, 50), ("electricity", 50, 50, 0) })
        {
            me.Gold = gold;
            me.Iron = iron;
            me.Electric = electric;
            UIManager.GetInstance().Show(UIListLayer.LayerName, new UIParamater { intParamater = 1234, stringParamater1 = "Items_Build" }, null);
            window.Frames(40);
            var list = UIManager.GetInstance().GetLayer(UIListLayer.LayerName)!.GetComponent<UIListLayer>()!;
            Click(list.Content!.GameObject.GetComponentsInChildren<UIListLayerItem>(false).First(e => e.technologyTreeBlock!.id == "4001"));
            window.Frames(20);
            var costs = new Dictionary<string, (RectTransform, Text)>
            {
                ["gold"] = Cost(list.Text_Gold!, "Gold"),
                ["iron"] = Cost(list.Text_Iron!, "Iron"),
                ["electricity"] = Cost(list.Text_Electric!, "Electric"),
            };
            var before = ScreenCapture.Capture();
            var calm = costs.ToDictionary(c => c.Key, c => RedAround(before, c.Value));

            Click(list.ButtonOK!);
            var peak = costs.Keys.ToDictionary(k => k, _ => 0);
            // The flash runs on the game's clock, which a slow frame holds back; so the half second is counted on it.
            float since = 0;
            var clock = Stopwatch.StartNew();
            while (since < 0.45f && clock.Elapsed.TotalSeconds < 30)
            {
                window.RunFrame();
                since += Time.DeltaTime;
                var shot = ScreenCapture.Capture();
                foreach (var (name, cost) in costs)
                    peak[name] = Math.Max(peak[name], RedAround(shot, cost));
            }
            while (since < 0.8f && clock.Elapsed.TotalSeconds < 30)
            {
                window.RunFrame();
                since += Time.DeltaTime;
            }
            var after = ScreenCapture.Capture();

            try
            {
                Assert.True(list.GameObject.ActiveInHierarchy, $"OK short of {shortOf} closed the list");
                Assert.True(peak[shortOf] > calm[shortOf] + 250,
                    $"short of {shortOf}: {calm[shortOf]} red pixels before OK, at most {peak[shortOf]} in the half second after");
                foreach (var other in costs.Keys.Where(k => k != shortOf))
                    Assert.True(peak[other] < calm[other] + 60, $"short of {shortOf}, the {other} flashed too ({calm[other]} -> {peak[other]})");
                int left = RedAround(after, costs[shortOf]);
                Assert.True(left < calm[shortOf] + 60, $"short of {shortOf}: still {left} red pixels against {calm[shortOf]} 0.8 s after OK");
            }
            catch
            {
                ScreenCapture.SavePng(before, Path.Combine(Path.GetTempPath(), $"korvandel-refused-{shortOf}-before.png"));
                ScreenCapture.SavePng(after, Path.Combine(Path.GetTempPath(), $"korvandel-refused-{shortOf}-after.png"));
                throw;
            }
            UIManager.GetInstance().Remove(list);
            window.Frames(20);
        }
    }
}
