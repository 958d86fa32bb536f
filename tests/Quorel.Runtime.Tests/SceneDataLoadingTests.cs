/*
 * Loads level assets and a layout template through the engine and checks the values, lookups and
 * errors that come out. Well-formed input is read from the fixture folder through Store, while
 * broken input is inline JSON handed straight to SceneData. One test loads no file: it walks the
 * record types reachable from the scene types and compares their fields with the loader's own
 * list, obtained through EngineStored. The runtime assembly is registered in the static
 * constructor, ahead of any load.
 */
using Engine;
using Quorel.Core;

namespace Quorel.Runtime.Tests;

/// <summary>Quorel assets and templates read through the engine's scene-data loader.</summary>
public class SceneDataLoadingTests
{
    /// <summary>
    /// Resolved from the folder of the test binaries, not the working directory, so fixtures have
    /// to be copied to the build output.
    /// </summary>
    private static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures");

    /// <summary>
    /// The data files name their types as text, such as "Quorel.LevelDefinition", so the assembly
    /// has to be registered before the first file is read.
    /// </summary>
    static SceneDataLoadingTests() => TypeRegistry.Register(typeof(LevelDefinition).Assembly);

    private static ResourceStore Store() => new(FixtureRoot);

    [Fact]
    public void a_level_asset_loads_from_its_content_file_and_builds_a_plan_grid()
    {
        // The path is relative to the fixture root and has no file extension.
        var level = Store().Load<LevelDefinition>("vellixlevels/tinyhouse");
        Assert.NotNull(level);
        Assert.Equal("Quorel.LevelDefinition", level!.GetType().FullName);
        Assert.Equal("tinyhouse", level.name);
        var data = level.data!;
        Assert.Equal(("tinyhouse", "小屋", 1, 3, 2), (data.levelId, data.title, data.targetDifficulty, data.width, data.height));
        Assert.Equal([true, true, true, true, true, false], data.buildableCells!);
        Assert.Equal([(0, "卧室", RoomType.Bedroom, 3, false), (1, "卫生间", RoomType.Bathroom, 2, true)],
            data.rooms!.Select(r => (r.id, r.displayName, r.type, r.requiredArea, r.fixedFootprint)));
        Assert.Equal([3, 4], data.rooms![1].fixedCells!);
        // Width 3 and height 2 give 6 entries in one flat list. Room 0 takes indexes 0 to 2,
        // matching its area of 3. Room 1 takes 3 and 4, the same as its fixed cells. Index 5 is
        // -1, and it is also the one cell that is not buildable.
        Assert.Equal([0, 0, 0, 1, 1, -1], data.referenceLayout!);
        var door = Assert.Single(data.referenceOpenings!);
        Assert.Equal((1, 1, true, OpeningKind.Door, 0), (door.edge.x, door.edge.y, door.edge.horizontal, door.kind, door.ownerRoomId));
        Assert.Equal([FurnitureKind.DoubleBed], data.availableFurniture);
        Assert.True(data.fixedWalls![0].Equals(new EdgePosition(0, 0, false)));
        // This list comes out as null, not as an empty array, and the grid built below must accept
        // such a level.
        Assert.Null(data.fixedOpenings);

        var grid = new VellixGrid(data);
        // The grid holds the very object it was given, so a later change to the data is visible
        // through the grid.
        Assert.Same(data, grid.Level);
        Assert.Equal(6, grid.Cells.Length);
        Assert.Equal(1, VellixRoomColors.RoomIndex(data, 1));
    }

    [Fact]
    public void the_level_folder_lists_its_level_assets_by_type()
    {
        var levels = Store().LoadAll<LevelDefinition>("vellixlevels");
        // The whole list is compared, so a second level asset in that fixture folder must be added
        // here.
        Assert.Equal(["tinyhouse"], levels.Select(l => l.data!.levelId));
    }

    [Fact]
    public void every_field_of_the_records_the_assets_hold_is_a_key_of_the_asset_data()
    {
        // A record field whose type the format cannot carry would silently drop authored data, so every
        // plan record reachable from a stored field must be carried whole.
        var seen = new HashSet<Type>();
        // The search starts from the scene types and follows their stored fields, so a new record
        // type is covered as soon as a stored field leads to it.
        var pending = new Queue<Type>(typeof(LevelDefinition).Assembly.GetTypes().Where(t => t.Namespace == "Quorel"));
        var records = new List<Type>();
        while (pending.TryDequeue(out var type))
        {
            // Add returns false for a type already visited, which ends the walk when records refer
            // to each other.
            if (!seen.Add(type) || type.IsEnum || type.IsInterface || type.ContainsGenericParameters)
            {
                continue;
            }

            if (type.Namespace == "Quorel.Core")
            {
                records.Add(type);
            }

            foreach (var name in EngineStored(type))
            {
                var fieldType = type.GetField(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic |
                                                    System.Reflection.BindingFlags.Instance)?.FieldType;
                // Peels arrays and generic wrappers one layer at a time: a list of room arrays
                // leads to the array and then to the room type. For a generic type just the first
                // argument is followed.
                for (var t = fieldType; t is not null; t = t.IsArray ? t.GetElementType() : t.IsGenericType ? t.GetGenericArguments()[0] : null)
                {
                    if (t.Namespace == "Quorel.Core" && !t.IsEnum)
                    {
                        pending.Enqueue(t);
                    }
                }
            }
        }
        // These two guard against a walk that finds nothing, since the loop below would pass on an
        // empty list.
        Assert.Contains(typeof(LevelData), records);
        Assert.Contains(typeof(CareerStage), records);
        foreach (var type in records)
        {
            // Read-only fields are left out of the comparison. Both sides are sorted because this
            // test is about which fields are carried, not their order.
            var fields = type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
                .Where(f => !f.IsInitOnly).Select(f => f.Name).Order(StringComparer.Ordinal);
            Assert.Equal(fields, EngineStored(type).Order(StringComparer.Ordinal));
        }
    }

    [Fact]
    public void the_layout_template_loads_with_its_keyed_nodes_found_by_every_lookup_form()
    {
        var root = Store().Load<Node>("layout/tinylayout");
        Assert.NotNull(root);
        var phone = VellixLayoutLookup.FirstRequired(root!, "Company phone");
        Assert.False(phone.ActiveSelf);
        // The phone node is inactive, yet the lookup still finds a node beneath it.
        var back = VellixLayoutLookup.Single(phone, "Company phone/Internal company app/Back");
        Assert.Equal("Back", back.name);
        Assert.Equal(new Color(1, 0.5f, 0, 1), back.GetComponent<VellixUILayoutElement>()!.initialColor);
        Assert.True(VellixLayoutLookup.Single(root!, "desk.pencil").GetComponent<VellixUILayoutElement>()!.position);
        Assert.Equal(["Hint 1", "Hint 1 copy"], VellixLayoutLookup.All(root!, "desk.shortcut.1").Select(n => n.name));
        // Two nodes carry this key, so All returns both, while Single refuses to choose between
        // them.
        Assert.Throws<InvalidOperationException>(() => VellixLayoutLookup.Single(root!, "desk.shortcut.1"));
        // The map covers the starting node as well as those below it. The key desk.pencil, found
        // from the root above, is absent because the map stays within the phone's subtree.
        Assert.Equal(["Company phone", "Company phone/Internal company app/Back", "desk.shortcut.1"],
            VellixLayoutLookup.KeyMap(phone).Keys.Order(StringComparer.Ordinal));
        Assert.Null(VellixLayoutLookup.FirstOrNone(root!, "menu.logo"));
    }

    /// <summary>
    /// A row holds the JSON, a fragment of the expected problem text, the node path and the field
    /// path. Asset rows have no node path, and rows that fail on the type have no field. The
    /// misspelt key "widht" is the error its row tests, so it must not be corrected.
    /// </summary>
    public static TheoryData<string, string, string?, string?> BrokenFiles() => new()
    {
        {
            """{ "kind": "asset", "type": "Quorel.NoSuchDefinition", "fields": {} }""",
            "unknown asset type", null, null
        },
        {
            """{ "kind": "asset", "type": "Quorel.LevelDefinition", "fields": { "data": { "widht": 3 } } }""",
            "unknown field", null, "Quorel.LevelDefinition.data.widht"
        },
        {
            """{ "kind": "asset", "type": "Quorel.LevelDefinition", "fields": { "data": { "width": "wide" } } }""",
            "expected an integer", null, "Quorel.LevelDefinition.data.width"
        },
        {
            """{ "kind": "asset", "type": "Quorel.LevelDefinition", "fields": { "data": { "rooms": [ { "type": 99 } ] } } }""",
            "is not a value of", null, "Quorel.LevelDefinition.data.rooms[0].type"
        },
        {
            """
            { "kind": "template", "root": { "name": "Layout", "children": [ { "name": "Desk", "components": [
              { "type": "Quorel.VellixUILayoutElement", "fields": { "keys": "desk.pencil" } } ] } ] } }
            """,
            "unknown field", "Layout/Desk", "Quorel.VellixUILayoutElement.keys"
        },
        {
            """
            { "kind": "template", "root": { "name": "Layout", "children": [ { "name": "Desk", "components": [
              { "type": "Quorel.VellixUILayoutElement", "fields": { "position": 1 } } ] } ] } }
            """,
            "expected true or false", "Layout/Desk", "Quorel.VellixUILayoutElement.position"
        },
        {
            """
            { "kind": "template", "root": { "name": "Layout", "components": [ { "type": "Quorel.VellixNoSuchMarker" } ] } }
            """,
            "unknown component type", "Layout", null
        },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void a_file_naming_an_unknown_type_or_field_or_a_wrong_value_fails_naming_file_node_and_field(
        string json, string problem, string? nodePath, string? field)
    {
        var error = Assert.Throws<SceneDataException>(() =>
        {
            // The quoted word "template" anywhere in the text selects the reader, so an asset row
            // must not contain it.
            if (json.Contains("\"template\""))
            {
                SceneData.ReadTemplate(json, "broken.json");
            }
            else
            {
                SceneData.ReadAsset(json, "broken.json");
            }
        });
        // The name is just the label passed to the reader above; no such file is opened.
        Assert.Equal("broken.json", error.File);
        Assert.Equal(nodePath, error.NodePath);
        Assert.Equal(field, error.Field);
        // The problem is matched as a fragment, so the rest of the message can change, whereas
        // file, node path and field must match exactly.
        Assert.Contains(problem, error.Problem);
    }

    /// <summary>
    /// Asks the engine's own type model for its field names by reflection, so the comparison uses
    /// what the loader binds and not a second set of rules kept here.
    /// </summary>
    private static IEnumerable<string> EngineStored(Type type)
    {
        var storedType = typeof(SceneData).Assembly.GetType("Engine.StoredType", throwOnError: true)!;
        var info = storedType.GetMethod("Of")!.Invoke(null, [type])!;
        foreach (var field in (Array)storedType.GetProperty("Fields")!.GetValue(info)!)
        {
            yield return (string)field.GetType().GetProperty("Name")!.GetValue(field)!;
        }
    }
}
