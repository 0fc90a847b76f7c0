/*
 * Turns one item JSON file into a typed record. Register hooks Read to the suffix at module load,
 * and Read then picks a kind reader, which checks the allowed keys and creates the record with its
 * own fields. ReadCommon fills the shared fields on that same object. Range checks only record
 * problems on the file, so reading carries on and Read decides at the end whether the record is
 * handed out.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Fledgling.Platform.Audio;
using Fledgling.Platform.Rendering;
using Fledgling.Platform.Scenes;

namespace Fledgling.Items;

/// <summary>
/// items/*.item.json: one item record, its kind named by "kind" ("weapon", "ammunition", "consumable",
/// "default") and its fields by their own names. Asset fields are content paths. A value outside the range a
/// designer may enter is a problem, and a file with any problem loads nothing.
/// </summary>
internal static class ItemFile
{
    public const string Suffix = ".item.json";

    /// <summary>
    /// Must stay above the other key lists: static fields initialise in textual order, and
    /// spreading this one while still null would throw. A shared field that ReadCommon reads needs
    /// its name here, which carries it into every kind's list.
    /// </summary>
    private static readonly string[] commonKeys =
        ["kind", "itemName", "itemIcon", "worldTemplate", "type", "stackable", "isFirstPersonItem", "FPItemIndex", "description"];
    private static readonly string[] weaponKeys =
    [
        .. commonKeys, "weaponType", "holdAds", "sniper", "automaticFire", "aimAssistStrength", "weaponDamage", "maxMagazineSize",
        "timeBetweenShots", "reloadDuration", "ammunitionType", "hitImpact", "trail", "fireSFX", "reloadSFX", "aimSFX", "cancelAimSFX",
    ];
    private static readonly string[] ammunitionKeys = [.. commonKeys, "ammunitionType"];
    private static readonly string[] consumableKeys = [.. commonKeys, "restoreHealthValue"];

#pragma warning disable CA2255 // the game's content kinds must exist before the first scene or --validate reads a file
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => ContentKinds.Register<ItemObject>(Suffix, Read);

    private static ItemObject? Read(AssetFile file)
    {
        using JsonDocument doc = file.ParseJson();
        JsonElement root = JsonFields.Object(doc.RootElement, "$");
        string kind = JsonFields.String(root, "kind", "$");
        // Kinds match by exact case, so "Weapon" lands in the last arm. That arm throws instead of
        // recording a problem, because without a kind there is no object for ReadCommon to fill.
        ItemObject item = kind switch
        {
            "weapon" => ReadWeapon(file, root),
            "ammunition" => ReadAmmunition(root),
            "consumable" => ReadConsumable(root),
            "default" => ReadDefault(root),
            _ => throw JsonFields.Bad("$.kind", "expected weapon, ammunition, consumable or default"),
        };
        ReadCommon(file, root, item);
        if (file.Problems.Count > 0) return null;
        // Has to follow ReadCommon, which assigns type from the file or the equipement fallback
        // and would overwrite the type a kind fixes in its load hook.
        item.OnLoad();
        return item;
    }

    private static void ReadCommon(AssetFile file, JsonElement root, ItemObject item)
    {
        item.itemName = JsonFields.String(root, "itemName", "$", "");
        item.itemIcon = Asset<Texture2D>(file, root, "itemIcon");
        item.worldTemplate = Asset<EntityTemplate>(file, root, "worldTemplate");
        item.type = JsonFields.Enum(root, "type", "$", ItemType.equipement);
        item.stackable = JsonFields.Bool(root, "stackable", "$", false);
        item.isFirstPersonItem = JsonFields.Bool(root, "isFirstPersonItem", "$", false);
        // Only the lower bound can be checked here, since the upper one depends on how many
        // children the item manager has in the scene. Records that leave the field out get 0, the
        // first child's index.
        item.FPItemIndex = JsonFields.Integer(root, "FPItemIndex", "$", 0);
        // the item manager picks its child by this index
        if (item.FPItemIndex < 0) file.Problem("$.FPItemIndex", $"{item.FPItemIndex} is below 0");
        item.description = JsonFields.String(root, "description", "$", "");
    }

    /// <summary>
    /// Returns the record even after a failed check, so ReadCommon still runs and can add its own
    /// problems before Read discards the result.
    /// </summary>
    private static WeaponObject ReadWeapon(AssetFile file, JsonElement root)
    {
        JsonFields.Keys(root, "$", weaponKeys);
        var w = new WeaponObject
        {
            weaponType = JsonFields.Enum(root, "weaponType", "$", WeaponType.fireArm),
            holdAds = JsonFields.Bool(root, "holdAds", "$", false),
            sniper = JsonFields.Bool(root, "sniper", "$", false),
            automaticFire = JsonFields.Bool(root, "automaticFire", "$", false),
            aimAssistStrength = Ranged(file, root, "aimAssistStrength", WeaponObject.MaxAimAssistStrength),
            weaponDamage = JsonFields.Integer(root, "weaponDamage", "$", 0),
            maxMagazineSize = JsonFields.Integer(root, "maxMagazineSize", "$", 0),
            timeBetweenShots = Ranged(file, root, "timeBetweenShots", WeaponObject.MaxTimeBetweenShots),
            reloadDuration = Ranged(file, root, "reloadDuration", WeaponObject.MaxReloadDuration),
            ammunitionType = Asset<AmmunitionObject>(file, root, "ammunitionType"),
            hitImpact = Asset<EntityTemplate>(file, root, "hitImpact"),
            trail = Asset<EntityTemplate>(file, root, "trail"),
            fireSFX = Asset<AudioClip>(file, root, "fireSFX"),
            reloadSFX = Asset<AudioClip>(file, root, "reloadSFX"),
            aimSFX = Asset<AudioClip>(file, root, "aimSFX"),
            cancelAimSFX = Asset<AudioClip>(file, root, "cancelAimSFX"),
        };
        // a negative magazine would make every refill hand rounds back to the reserve
        if (w.maxMagazineSize < 0) file.Problem("$.maxMagazineSize", $"{w.maxMagazineSize} is below 0");
        return w;
    }

    private static AmmunitionObject ReadAmmunition(JsonElement root)
    {
        JsonFields.Keys(root, "$", ammunitionKeys);
        // Here ammunitionType is an enum name, while in a weapon file the same key holds the
        // content path of an ammunition record.
        return new AmmunitionObject { ammunitionType = JsonFields.Enum(root, "ammunitionType", "$", AmmunitionType.sniperAmmunition) };
    }

    private static ConsumableObject ReadConsumable(JsonElement root)
    {
        JsonFields.Keys(root, "$", consumableKeys);
        return new ConsumableObject { restoreHealthValue = JsonFields.Integer(root, "restoreHealthValue", "$", 0) };
    }

    private static DefaultObject ReadDefault(JsonElement root)
    {
        JsonFields.Keys(root, "$", commonKeys);
        return new DefaultObject();
    }

    /// <summary>A number from 0 to max, the range a designer may enter; outside it is a problem and the read goes on.</summary>
    private static float Ranged(AssetFile file, JsonElement root, string name, float max)
    {
        float value = JsonFields.Number(root, name, "$", 0);
        // Both ends are allowed: with a max of 2, the values 0 and 2 pass and 2.5 is recorded. The
        // invariant culture keeps the decimal point the same on every machine.
        if (value < 0 || value > max)
            file.Problem($"$.{name}", string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{value} is outside 0 to {max}"));
        // The value goes back unclamped; a record holding one out of range never leaves Read,
        // because the problem is already recorded.
        return value;
    }

    /// <summary>The asset a field names by content path, through the cache; none when the field is absent or empty.</summary>
    private static T? Asset<T>(AssetFile file, JsonElement root, string name) where T : class, Platform.Core.IAsset
    {
        string path = JsonFields.String(root, name, "$", "");
        // An empty path is a valid way to say none here, unlike an inventory slot's item, where it
        // is a problem.
        return path.Length == 0 ? null : file.Reference<T>(path, $"$.{name}");
    }
}
