/*
 * Checks how an item model is copied onto a character's bone, found again by name, hidden and
 * removed. Rig builds a small character and a template whose placement records pair a body code
 * with a bone; the tests pass these to the static methods of Modules and inspect the resulting
 * transforms. The last test does the same with the shipped characters, items and boards, to show
 * that their records and bones match.
 */
using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Game.Content;
using Velotrax.Game.Economy;
using Velotrax.Game.Run;
using Velotrax.Game.State;

namespace Velotrax.Game.Tests.Economy;

public class ItemAttachmentTests
{
    /// <summary>A character with a bone "Hand" (scaled 2) under "Arm", and an item template placed on it for body "B1".</summary>
    private static (World world, GameObject character, GameObject template) Rig()
    {
        var world = new World();
        var character = world.CreateObject("Character");
        var arm = new GameObject("Arm");
        arm.transform.SetParent(character.transform, false);
        var hand = new GameObject("Hand");
        hand.transform.SetParent(arm.transform, false);
        hand.transform.localPosition = new Vector3(1f, 2f, 3f);

        var template = new GameObject("Template");
        // The scale of 2 sits on the template, while Hand has just a position offset, so a test
        // can tell whether a record's scale was multiplied in or left out.
        template.transform.localScale = new Vector3(2f, 2f, 2f);
        var add = template.AddComponent<ItemAddHero>();
        add.setupItem.Add(new SetupItemBody
        {
            codeBody = "B1", nameBoneAdd = "Hand", localPoint = new Vector3(0f, 0.5f, 0f),
            localAngle = new Vector3(0f, 90f, 0f), localScale = new Vector3(1f, 3f, 0.5f),
        });
        // A second record for B1 shows that the first match wins, and B2 names a bone the
        // character lacks, for the failure case.
        add.setupItem.Add(new SetupItemBody { codeBody = "B1", nameBoneAdd = "Arm" });
        add.setupItem.Add(new SetupItemBody { codeBody = "B2", nameBoneAdd = "Nowhere" });
        return (world, character, template);
    }

    [Fact]
    public void TestAnItemHangsFromTheBoneOfTheFirstRecordForTheBodyPosedByIt()
    {
        var (_, character, template) = Rig();

        var item = Modules.SetModelUseItem(character, "B1", template, "Magnet", false)!;

        Assert.Equal("Magnet", item.name);
        Assert.Equal("Hand", item.transform.parent!.name);
        // The pose is relative to the bone, so Hand's own offset of (1, 2, 3) does not appear in
        // it.
        Assert.Equal(new Vector3(0f, 0.5f, 0f), item.transform.localPosition);
        Assert.Equal(90f, item.transform.localEulerAngles.Y, 3);
        // With the last argument false the record's scale of (1, 3, 0.5) is ignored and the copy
        // keeps the template's.
        Assert.Equal(new Vector3(2f, 2f, 2f), item.transform.localScale);
        Assert.Same(item, Modules.GetChildByName(character, "Magnet"));
        Assert.NotSame(template, item);
    }

    [Fact]
    public void TestScalingMultipliesTheCopysScaleByTheRecord()
    {
        var (_, character, template) = Rig();

        var item = Modules.SetModelUseItem(character, "B1", template, "Magnet", true)!;

        // Component by component: 2 x 1 = 2, 2 x 3 = 6 and 2 x 0.5 = 1.
        Assert.Equal(new Vector3(2f, 6f, 1f), item.transform.localScale);
    }

    [Theory]
    [InlineData("no template")]
    [InlineData("no placements")]
    [InlineData("no record for the body")]
    [InlineData("no such bone")]
    public void TestAnItemThatCannotBePlacedAttachesNothing(string why)
    {
        var (_, character, template) = Rig();
        GameObject? t = template;
        string body = "B1";
        switch (why)
        {
            case "no template": t = null; break;
            case "no placements": t = new GameObject("Bare"); break;
            case "no record for the body": body = "B9"; break;
            default: body = "B2"; break;
        }

        Assert.Null(Modules.SetModelUseItem(character, body, t, "Magnet", true));
        // A null result must also leave nothing behind on the character, such as a copy that found
        // no bone.
        Assert.Null(Modules.GetChildByName(character, "Magnet"));
    }

    [Fact]
    public void TestRemovingTakesOffTheFirstOfThatNameAtOnceAndHidingReturnsItHidden()
    {
        var (world, character, template) = Rig();
        var first = Modules.SetModelUseItem(character, "B1", template, "Skis", false)!;
        var second = Modules.SetModelUseItem(character, "B1", template, "Skis", false)!;

        // Both copies carry the same name; hiding picks the first and leaves it attached but
        // inactive.
        var hidden = Modules.HideModelUseItem(character, "Skis");
        Assert.Same(first, hidden);
        Assert.False(first.activeSelf);

        world.Step(0.02f);
        // The hidden copy still counts as the first of its name, so it is the one removed. The
        // lookup finds the second copy before another step runs, while the destruction is checked
        // after one.
        Modules.RemoveModelUseItem(character, "Skis");
        Assert.Same(second, Modules.GetChildByName(character, "Skis"));
        world.Step(0.02f);
        Assert.True(first.IsDestroyed);

        Modules.RemoveModelUseItem(character, "Skis");
        Assert.Null(Modules.HideModelUseItem(character, "Skis"));
        Modules.RemoveModelUseItem(character, "Skis");   // nothing left: nothing happens
    }

    [Fact]
    public void TestTheShippedItemModelsFitEveryShippedCharacter()
    {
        var world = new World();
        var modules = Modules.Install(world);
        CharacterFactory.RegisterCharacters(world, modules);
        ItemModels.Install(modules);
        // The array copies the template references as they stand now, so the characters and item
        // models are installed before it is built.
        var items = new (string name, GameObject? template)[]
        {
            ("ShoeLeft", modules.itemShoeLeft), ("ShoeRight", modules.itemShoeRight), ("Magnet", modules.itemMagnet),
            ("Rocket", modules.itemRocket), ("Cable", modules.itemCable),
        };

        foreach (var heroTemplate in modules.listHeroUse)
        {
            var hero = GameObject.Instantiate(heroTemplate, world);
            string body = hero.GetComponent<HeroController>()!.codeBody;
            foreach (var (name, template) in items)
            {
                var item = Modules.SetModelUseItem(hero, body, template, name, true);
                Assert.NotNull(item);
                // Shipped items hang from a bone named after them, so Magnet belongs on
                // MountMagnet; a character without that bone would give null above.
                Assert.Equal("Mount" + name, item!.transform.parent!.name);
            }
            // Boards share the one bone MountSkis and the item name Skis, whichever board is used.
            foreach (var board in modules.listSkisUse)
                Assert.Equal("MountSkis", Modules.SetModelUseItem(hero, body, board, "Skis", true)!.transform.parent!.name);
        }
    }
}
