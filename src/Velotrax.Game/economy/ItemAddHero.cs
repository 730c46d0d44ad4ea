using System.Numerics;
using Velotrax.Engine.Core;

namespace Velotrax.Game.Economy;

/// <summary>Where an item model sits on one body: the bone it hangs from and its pose relative to that bone.</summary>
public sealed class SetupItemBody
{
    /// <summary>Body code this record applies to (a character's <c>codeBody</c>).</summary>
    public string codeBody = "";
    /// <summary>Name of the bone (a descendant of the character) the item is attached to.</summary>
    public string nameBoneAdd = "";
    public Vector3 localPoint;
    /// <summary>Rotation relative to the bone, Euler degrees.</summary>
    public Vector3 localAngle;
    /// <summary>Scale factors applied when the caller asks for scaling.</summary>
    public Vector3 localScale = Vector3.One;
}

/// <summary>On an item model that can be attached to a character: its placements, one per body code (the first match wins).</summary>
public sealed class ItemAddHero : Component
{
    public List<SetupItemBody> setupItem = new();

    /// <summary>The first placement for <paramref name="codeBody"/>, or none.</summary>
    public SetupItemBody? FindSetup(string codeBody)
    {
        for (int i = 0; i < setupItem.Count; i++)
            if (setupItem[i].codeBody == codeBody) return setupItem[i];
        return null;
    }
}

/// <summary>
/// The placements of the item models on the game's bodies. Every character body has a mount bone per item,
/// named "Mount" + the item name ("MountSkis", "MountShoeLeft", …); the item hangs from it with a small
/// offset so it sits on the right part of the model.
/// </summary>
public static class ItemPlacements
{
    /// <summary>The body every shipped character uses.</summary>
    public const string BodyN01 = "N01";

    public const string Skis = "Skis", ShoeLeft = "ShoeLeft", ShoeRight = "ShoeRight", Magnet = "Magnet",
        Rocket = "Rocket", Cable = "Cable", Parasol = "Parasol";

    /// <summary>Every item name the run attaches or removes.</summary>
    public static readonly string[] ItemNames = [Skis, ShoeLeft, ShoeRight, Magnet, Rocket, Parasol, Cable];

    /// <summary>The mount bone of an item on the shipped bodies.</summary>
    public static string MountOf(string nameItem) => "Mount" + nameItem;

    /// <summary>The placement records of <paramref name="nameItem"/> for every known body.</summary>
    public static List<SetupItemBody> For(string nameItem)
    {
        var (point, angle) = nameItem switch
        {
            // the sneaker sits over the foot's own shoe, the toe forward
            ShoeLeft or ShoeRight => (new Vector3(0f, 0.03f, 0.07f), Vector3.Zero),
            // held in the right hand, the poles pointing forward
            Magnet => (new Vector3(0f, -0.12f, 0.06f), new Vector3(90f, 0f, 0f)),
            // strapped on the back
            Rocket => (new Vector3(0f, 0f, -0.08f), Vector3.Zero),
            // the bike rides under the feet: the hips bone is about 0.95 above the soles
            Cable => (new Vector3(0f, -0.55f, 0.1f), Vector3.Zero),
            _ => (Vector3.Zero, Vector3.Zero),
        };
        return
        [
            new SetupItemBody
            {
                codeBody = BodyN01,
                nameBoneAdd = MountOf(nameItem),
                localPoint = point,
                localAngle = angle,
                localScale = Vector3.One,
            },
        ];
    }

    /// <summary>Gives <paramref name="template"/> an <see cref="ItemAddHero"/> with the placements of <paramref name="nameItem"/> (once).</summary>
    public static ItemAddHero AddTo(GameObject template, string nameItem)
    {
        var add = template.GetComponent<ItemAddHero>() ?? template.AddComponent<ItemAddHero>();
        if (add.setupItem.Count == 0) add.setupItem.AddRange(For(nameItem));
        return add;
    }
}
