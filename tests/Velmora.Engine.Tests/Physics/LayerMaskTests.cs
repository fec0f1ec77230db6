/*
 * Checks the table of layer names: lookups in both directions, masks built from names, and the
 * rules for assigning a name. Names belong to the current application, so each test opens its own
 * host before touching them.
 */
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

[Collection("App")]
public sealed class LayerMaskTests
{
    [Fact]
    public void NamesStartWithTheDefaultsAndTheGameNamesTheRestForItsApplicationOnly()
    {
        using (new HeadlessHost())
        {
            Assert.Equal(0, LayerMask.NameToLayer("Default"));
            Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
            Assert.Equal(5, LayerMask.NameToLayer("UI"));
            Assert.Equal(-1, LayerMask.NameToLayer("Tile"));

            LayerMask.SetLayerName(8, "Tile");
            LayerMask.SetLayerName(9, "Enemy");
            Assert.Equal(8, LayerMask.NameToLayer("Tile"));
            Assert.Equal("Enemy", LayerMask.LayerToName(9));
            // An unknown name adds no bit and raises no error: 256 | 512 = 768.
            Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Tile", "Enemy", "no such layer"));
            Assert.Equal("", LayerMask.LayerToName(31));
            // Reading a layer outside 0 to 31 gives an empty name, whereas setting one throws.
            Assert.Equal("", LayerMask.LayerToName(32));
        }

        using (new HeadlessHost())
            Assert.Equal(-1, LayerMask.NameToLayer("Tile"));
    }

    [Fact]
    public void ANameBelongsToOneLayerAndLayersStayWithinThirtyTwo()
    {
        using var host = new HeadlessHost();
        LayerMask.SetLayerName(8, "Tile");
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(9, "Tile"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.SetLayerName(32, "Far"));

        // Renaming the same layer, or clearing it, is fine.
        LayerMask.SetLayerName(8, "Tile");
        // Clearing the name releases it, which is why layer 9 can take "Tile" afterwards although
        // the same call threw above.
        LayerMask.SetLayerName(8, "");
        Assert.Equal(-1, LayerMask.NameToLayer("Tile"));
        LayerMask.SetLayerName(9, "Tile");
        Assert.True(new LayerMask(LayerMask.GetMask("Tile")).Contains(9));
    }
}
