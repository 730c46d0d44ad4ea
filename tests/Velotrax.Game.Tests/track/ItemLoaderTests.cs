/*
 * Checks pickup and coin lines from text to built objects. Bad lines go through
 * BarrierLoaderTests.LoadBroken, which hands back the loader's exception and the file name; good
 * ones go through BarrierLoaderTests.Build, which returns the parsed definition and the built
 * segment. The tests then search that segment for ItemInformation components, inactive ones
 * included, and check their trigger, layer, model and height.
 */
using Velotrax.Engine.Core;
using Velotrax.Engine.Physics;
using Velotrax.Engine.Rendering;
using Velotrax.Game.State;
using Velotrax.Game.Track;

namespace Velotrax.Game.Tests.Track;

/// <summary>The pickup and coin fields of the track files: what the loader refuses, and what the builder makes of the rest.</summary>
public class ItemLoaderTests
{
    /// <summary>
    /// Each row pairs a line with text its refusal must contain. For a coin line the arc is added
    /// to the height before the limit is tested: 28 + 3 = 31, above 30, and the message gives the
    /// sum.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        { "pickup kind=banana lane=0 z=20", "unknown pickup kind 'banana'" },
        { "pickup kind=magnet lane=0 z=20 sky=maybe", "'sky' must be yes or no, not 'maybe'" },
        { "pickup kind=magnet lane=0 z=20 height=5 sky=yes", "a sky item floats at 10 or more, not 5" },
        { "pickup kind=magnet lane=0 z=20 height=31", "height 31 is above the track's reach (30)" },
        { "coins lane=0 z=5 count=4 height=28 arc=3", "height 31 is above the track's reach (30)" },
        { "coins lane=0 z=5 count=4 height=4 sky=yes", "a sky item floats at 10 or more, not 4" },
        { "pickup kind=startTunner lane=1 z=20", "startTunner spans the track; give lane=0, not 1" },
        { "pickup kind=endTunner lane=0 z=20 height=12 sky=yes", "endTunner stands on the track, it cannot be a sky item" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void TestABadPickupLineNamesFileLineAndReason(string line, string reason)
    {
        var (ex, file) = BarrierLoaderTests.LoadBroken(line);
        Assert.Equal(file, ex.File);
        // The expected 3 is the place of the bad line within the text LoadBroken wraps around it,
        // so it has to change together with that helper.
        Assert.Equal(3, ex.Line);
        Assert.Contains(reason, ex.Reason);
    }

    /// <summary>Every kind a segment may place loads and builds: a trigger on the item layer and, but for the tunnel markers, a model of its own.</summary>
    [Fact]
    public void TestEveryPickupKindHasItsOwnModel()
    {
        var looks = new Dictionary<string, TypeItems>();
        // Runs over the enum itself, so a newly added kind is tested at once and fails until it
        // loads, builds and has a distinct look.
        foreach (var kind in Enum.GetValues<TypeItems>())
        {
            // Coins are laid by their own "coins" line, which the sky item test below covers.
            if (kind == TypeItems.coin) continue;
            var (def, t) = BarrierLoaderTests.Build($"  pickup kind={kind} lane=0 z=30 height=1");
            Assert.Equal(kind, def.pickups[0].item);
            var item = t.GetComponentInChildren<ItemInformation>(includeInactive: true)!;
            Assert.Equal(kind, item.typeItem);
            var trigger = item.GetComponent<BoxCollider>()!;
            Assert.True(trigger.isTrigger);
            Assert.Equal(BarrierLoaderTests.Layers.NameToLayer(TrackTemplateBuilder.LayerItem), item.gameObject.layer);
            if (TrackContentLoader.IsTrackMarker(kind))
            {
                // a gate across all three lanes, at ground level; the tunnel marks are not drawn, a gate is an arch
                // with the point that holds the camera
                if (kind == TypeItems.nextGate)
                {
                    Assert.NotNull(item.meshShow);
                    Assert.NotNull(item.pointFllow);
                    Assert.True(item.pointFllow!.transform.localPosition.Y > 5f, "the camera looks down from above the arch");
                }
                else Assert.Null(item.meshShow);
                Assert.True(trigger.size.X >= TrackLayout.GroundWidth);
                Assert.Equal(0f, item.transform.localPosition.X);
                // The line asked for height=1, so this also shows that a marker ignores the given
                // height and stays on the ground.
                Assert.Equal(0f, item.transform.localPosition.Y);
                // Markers skip the comparison of looks, as the tunnel marks have no model to
                // compare.
                continue;
            }
            Assert.NotNull(item.meshShow);
            var parts = item.meshShow!.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            Assert.NotEmpty(parts);
            // The look is the shape and colour of each renderer, in the order found. Size and
            // position are left out, so two kinds that differ only in scale count as twins and
            // fail.
            var look = string.Join(",", parts.ConvertAll(r => r.shape + ":" + r.color));
            Assert.False(looks.TryGetValue(look, out var twin), $"{kind} looks like {twin}");
            looks[look] = kind;
        }
    }

    [Fact]
    public void TestSkyPickupsAndSkyCoinLinesAreHighItems()
    {
        var (_, t) = BarrierLoaderTests.Build("""
              pickup kind=magnet lane=1 z=20 height=21 sky=yes
              pickup kind=key lane=0 z=20
              coins lane=0 z=30 count=4 spacing=5 height=21 sky=yes
              coins lane=-1 z=30 count=3
            """);
        var items = t.GetComponentsInChildren<ItemInformation>(includeInactive: true);
        Assert.True(items.Find(i => i.typeItem == TypeItems.magnet)!.heightItem);
        Assert.False(items.Find(i => i.typeItem == TypeItems.key)!.heightItem);
        var coins = items.FindAll(i => i.typeItem == TypeItems.coin);
        // Four sky coins and three ground coins make 7.
        Assert.Equal(7, coins.Count);
        Assert.Equal(4, coins.FindAll(c => c.heightItem && c.transform.localPosition.Y == 21f).Count);
        // The second coin line gives no height, so its coins land at the default of 1.
        Assert.Equal(3, coins.FindAll(c => !c.heightItem && c.transform.localPosition.Y == 1f).Count);
        // the coin's first child is its model, upright so it spins about the vertical
        Assert.All(coins, c => Assert.Same(c.transform.GetChild(0).gameObject, c.meshShow));
        Assert.All(coins, c => Assert.Equal(System.Numerics.Quaternion.Identity, c.meshShow!.transform.localRotation));
    }

    [Fact]
    public void TestAGateHasACameraTarget()
    {
        var (_, t) = BarrierLoaderTests.Build("  pickup kind=nextGate lane=0 z=30 height=0");
        var gate = t.GetComponentInChildren<ItemInformation>(includeInactive: true)!;
        Assert.NotNull(gate.pointFllow);
        Assert.Same(gate.transform, gate.pointFllow!.transform.parent);
        // A gate stands still, unlike pickups whose speedRotate turns the model by that many
        // degrees a second.
        Assert.Equal(0f, gate.speedRotate);
    }
}
