/*
 * Checks the lookup between layer names and indices against the shipped content, which the host
 * loads for each test.
 */
using Engine.Physics;
using Engine.Resources;
using TestSupport;

namespace Engine.Tests.Physics;

public sealed class LayerMaskTests : IDisposable
{
    private readonly TestHost host = new(content: TestContent.Shipped);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Shipped_layer_names_map_to_indices_and_masks()
    {
        Assert.Equal(8, LayerMask.NameToLayer("Worker"));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nobody"));
        Assert.Equal(-1, LayerMask.NameToLayer(""));
        Assert.Equal("UI", LayerMask.LayerToName(5));
        Assert.Equal(string.Empty, LayerMask.LayerToName(40));
        // Layers 8 and 5 give 256 + 32 = 288; the unknown name adds no bit, although NameToLayer
        // reports it as -1.
        Assert.Equal((1 << 8) | (1 << 5), LayerMask.GetMask("Worker", "UI", "Nobody"));
        LayerMask.SetLayerName(9, "Props");
        Assert.Equal(9, LayerMask.NameToLayer("Props"));
    }
}
