/*
 * Checks how item and inventory JSON files become records and how bad ones are reported. The tests
 * write small files into a HeadlessRun's content directory, then read them through Resources,
 * ContentValidator or the game's validate command. The static constructor has the item kinds
 * registered before any test runs, since a file's "kind" could not be matched to a type otherwise.
 * The last test reads the repository's own content instead of written files.
 */
using System.Runtime.CompilerServices;
using Fledgling.Items;
using Fledgling.Platform.Core;
using Fledgling.Platform.Scenes;
using Fledgling.Tests.App;

namespace Fledgling.Tests.Items;

public sealed class ItemFileTests
{
    // the game's kinds register in its module initializer, as they do when the executable starts
    static ItemFileTests() => RuntimeHelpers.RunModuleConstructor(typeof(ItemObject).Module.ModuleHandle);

    private const string Ammo = """{ "kind": "ammunition", "itemName": "Light", "stackable": true, "ammunitionType": "lightAmmunition" }""";

    [Fact]
    public void A_record_loads_once_per_path_whatever_type_it_is_asked_for()
    {
        using var run = new HeadlessRun();
        run.Write("items/ammo.item.json", Ammo);
        // The type is deliberately wrong for a weapon, to show further down that loading overrides
        // it. The ammunition is named by its content path, as inventory slots do.
        run.Write("items/gun.item.json", """{ "kind": "weapon", "type": "consumable", "ammunitionType": "items/ammo.item.json", "maxMagazineSize": 12 }""");
        run.Write("items/player.inventory.json", """{ "container": [ { "item": "items/ammo.item.json", "amount": 40 } ] }""");
        Resources r = run.Engine.Resources;

        // The gun is loaded before the ammunition it names, so the identity checks below cover a
        // record that is first met as a reference. IsType wants exactly WeaponObject, although the
        // load asks for the base type.
        WeaponObject gun = Assert.IsType<WeaponObject>(r.Load<ItemObject>("items/gun.item.json"));
        AmmunitionObject ammo = r.Load<AmmunitionObject>("items/ammo.item.json")!;
        InventoryObject inventory = r.Load<InventoryObject>("items/player.inventory.json")!;

        Assert.Same(gun, r.Load<WeaponObject>("items/gun.item.json"));
        Assert.Same(gun, r.Load<EquipementObject>("items/gun.item.json"));
        Assert.Same(ammo, r.Load<ItemObject>("items/ammo.item.json"));
        Assert.Same(ammo, gun.ammunitionType);
        Assert.Same(ammo, inventory.container[0].item);
        // the load hook wins over whatever the file says
        Assert.Equal(ItemType.equipement, gun.type);
        Assert.Equal(EquipementType.weapon, gun.equipementType);
        Assert.Equal(ItemType.ammunition, ammo.type);
        Assert.Null(r.Load<InventoryObject>("items/gun.item.json"));   // another kind is refused, not cast
        Assert.Empty(run.Log.Errors);
    }

    [Theory]
    [InlineData("weapon", "\"aimAssistStrength\": 50.5", "$.aimAssistStrength", "outside 0 to 50")]
    [InlineData("weapon", "\"aimAssistStrength\": -1", "$.aimAssistStrength", "outside 0 to 50")]
    [InlineData("weapon", "\"timeBetweenShots\": 3.01", "$.timeBetweenShots", "outside 0 to 3")]
    [InlineData("weapon", "\"reloadDuration\": -0.5", "$.reloadDuration", "outside 0 to 3")]
    [InlineData("weapon", "\"maxMagazineSize\": -1", "$.maxMagazineSize", "below 0")]
    [InlineData("weapon", "\"maxMagazineSize\": 1.5", "$.maxMagazineSize", "expected an integer")]
    [InlineData("weapon", "\"weaponType\": \"laser\"", "$.weaponType", "expected one of fireArm, melee, throwable")]
    [InlineData("weapon", "\"weaponType\": \"1\"", "$.weaponType", "expected one of")]
    [InlineData("weapon", "\"ammunitionType\": \"items/key.item.json\"", "$.ammunitionType", "not a AmmunitionObject")]
    [InlineData("weapon", "\"fireSFX\": \"sounds/none.wav\"", "$.fireSFX", "file not found")]
    [InlineData("default", "\"FPItemIndex\": -1", "$.FPItemIndex", "below 0")]
    [InlineData("default", "\"restoreHealthValue\": 5", "$.restoreHealthValue", "unknown key")]
    [InlineData("potion", "\"itemName\": \"x\"", "$.kind", "expected weapon, ammunition, consumable or default")]
    public void Validation_names_the_file_and_json_path_of_each_bad_value(string kind, string field, string jsonPath, string reason)
    {
        using var run = new HeadlessRun();
        // Needed by the row whose ammunitionType names this file: it exists and is valid but is of
        // the wrong kind, so the row tests the type check and not the missing-file check.
        run.Write("items/key.item.json", """{ "kind": "default" }""");
        // With two dollar signs only doubled braces are filled in, and single ones stay JSON. The
        // second row gives { "kind": "weapon", "aimAssistStrength": -1 }.
        run.Write("items/bad.item.json", $$"""{ "kind": "{{kind}}", {{field}} }""");

        // Both files are validated, so Single also proves that the key record is valid and that
        // one bad value is not reported twice.
        ContentProblem problem = Assert.Single(ContentValidator.ValidateAll(run.Content));

        Assert.Equal("items/bad.item.json", problem.File);
        Assert.Equal(jsonPath, problem.JsonPath);
        // Matched as a substring, so a row may give just the telling part of the message.
        Assert.Contains(reason, problem.Reason);
        Assert.Null(run.Engine.Resources.Load<ItemObject>("items/bad.item.json"));   // a broken record loads nothing
    }

    [Fact]
    public void An_inventory_slot_naming_a_broken_record_fails_the_inventory_with_the_records_reason()
    {
        using var run = new HeadlessRun();
        run.Write("items/ammo.item.json", Ammo);
        run.Write("items/gun.item.json", """{ "kind": "weapon", "reloadDuration": 9 }""");
        run.Write("items/player.inventory.json", """
            { "container": [ { "item": "items/ammo.item.json", "amount": 4 }, { "item": "items/gun.item.json" }, { "item": "" } ] }
            """);

        List<ContentProblem> problems = ContentValidator.ValidateFile(run.Content, "items/player.inventory.json");

        // Slot 0 is good and goes unreported. Validation carries on after the bad slot 1, so the
        // empty path in slot 2 is listed too, in container order.
        Assert.Equal(["$.container[1].item", "$.container[2].item"], problems.Select(p => p.JsonPath));
        // The slot's reason carries the gun's file and the path inside it, which leads to the
        // value to correct: 9 is outside the 0 to 3 allowed for reloadDuration.
        Assert.Contains("items/gun.item.json: $.reloadDuration", problems[0].Reason);
        Assert.Null(run.Engine.Resources.Load<InventoryObject>("items/player.inventory.json"));
    }

    [Fact]
    public void The_game_validate_command_reads_item_files()
    {
        using var run = new HeadlessRun();
        run.Write("items/ok.item.json", Ammo);
        Assert.Equal(0, GameCommand.Run("--validate", "--content", run.ContentDirectory));

        // The good file stays in place, so one bad record among valid ones is enough to turn the
        // exit code from 0 to 1.
        run.Write("items/bad.item.json", """{ "kind": "weapon", "timeBetweenShots": 4 }""");
        Assert.Equal(1, GameCommand.Run("--validate", "--content", run.ContentDirectory));
    }

    [Fact]
    public void The_shipped_records_and_inventory_validate()
    {
        // Runs against the real content, so an edit to a shipped item file can fail this test
        // without any code change.
        using var run = HeadlessRun.OnRepositoryContent();
        string[] files = Directory.GetFiles(Path.Combine(run.ContentDirectory, "items"));
        // Without a minimum count, an emptied folder would pass, as the loop below would have
        // nothing to check.
        Assert.True(files.Length >= 8, "the armed Arena's records are missing");
        foreach (string full in files)
        {
            // GetFiles returns paths that start with the content directory, while ValidateFile is
            // given paths relative to it.
            string path = run.Content.Relative(full);
            List<ContentProblem> problems = ContentValidator.ValidateFile(run.Content, path);
            // The joined problems become the failure message, so one run shows everything wrong
            // with the file.
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        InventoryObject inventory = run.Engine.Resources.Load<InventoryObject>("items/player.inventory.json")!;
        var rifle = (WeaponObject)inventory.container[0].item!;
        // Single throws unless exactly one slot holds light ammunition. Same then asks for the
        // very record the rifle refers to, which works because a path loads once; an equal copy
        // would fail.
        Assert.Same(rifle.ammunitionType, inventory.container.Single(s => s.item is AmmunitionObject a && a.ammunitionType == AmmunitionType.lightAmmunition).item);
    }
}
