/*
 * Redefines layer 8 in one HeadlessHost and checks that the next one has the game's own layers
 * again, with a mask of 256 + 512 = 768.
 */
namespace Korvandel.Tests.core.foundation;

public class GameLayersTests
{
    [Fact]
    public void EveryFreshWorldKnowsTheGamesLayers()
    {
        using (new HeadlessHost())
        {
            Assert.Equal((8, 9), (Layers.NameToLayer(layerMaskName.Enemy), Layers.NameToLayer(layerMaskName.Environment)));
            Layers.Define(8, "Scratch");
        }
        using (new HeadlessHost()) Assert.Equal(1 << 8 | 1 << 9, Layers.Mask(layerMaskName.Enemy, layerMaskName.Environment));
    }
}
