using System.Numerics;
using Velotrax.Engine.Core;
using Velotrax.Game.Economy;

namespace Velotrax.Game.State;

public sealed partial class Modules
{
    /// <summary>
    /// Attaches a copy of <paramref name="itemTemplate"/>, named <paramref name="nameItem"/>, to the bone its
    /// placement record for <paramref name="codeBody"/> names, posed by that record (scaled by it when
    /// <paramref name="autoScale"/>). None when the template, its placements, the record or the bone is missing.
    /// </summary>
    public static GameObject? SetModelUseItem(GameObject? character, string codeBody, GameObject? itemTemplate, string nameItem, bool autoScale)
    {
        if (character == null || character.IsDestroyed || itemTemplate == null) return null;
        var add = itemTemplate.GetComponent<ItemAddHero>();
        if (add == null) return null;
        var setup = add.FindSetup(codeBody);
        if (setup == null) return null;
        var bone = GetChildByName(character, setup.nameBoneAdd);
        if (bone == null) return null;

        var copy = GameObject.Instantiate(itemTemplate, bone.transform);
        copy.name = nameItem;
        copy.transform.localPosition = setup.localPoint;
        copy.transform.localEulerAngles = setup.localAngle;
        if (autoScale)
        {
            var s = copy.transform.localScale;
            copy.transform.localScale = new Vector3(s.X * setup.localScale.X, s.Y * setup.localScale.Y, s.Z * setup.localScale.Z);
        }
        return copy;
    }

    /// <summary>Destroys the first descendant of <paramref name="character"/> named <paramref name="nameItem"/>, if any.</summary>
    public static void RemoveModelUseItem(GameObject? character, string nameItem)
    {
        if (character == null) return;
        var item = GetChildByName(character, nameItem);
        if (item == null) return;
        // taken off at once, so a new item of the same name attached in this frame is the one found next
        item.SetActive(false);
        item.transform.SetParent(null, false);
        GameObject.Destroy(item);
    }

    /// <summary>Hides the first descendant named <paramref name="nameItem"/> and returns it, or none when there is none.</summary>
    public static GameObject? HideModelUseItem(GameObject? character, string nameItem)
    {
        if (character == null) return null;
        var item = GetChildByName(character, nameItem);
        item?.SetActive(false);
        return item;
    }
}
