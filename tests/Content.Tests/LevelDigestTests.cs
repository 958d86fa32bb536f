/*
 * Checks how LevelAssets.Read turns a folder of level JSON into LevelData, and how it reports
 * files it can't turn into a level. The tests write JSON into a temporary levels folder, read the
 * whole folder back and look at the file, level and failure of the entries returned. xUnit builds
 * a new instance for each test case, so the constructor and Dispose give a case an empty folder of
 * its own and delete it afterwards.
 */
using Quorel.Core;
using Quorel.TestSupport;
using Quorel.Tools.LevelDigest;

namespace Content.Tests;

/// <summary>The digest tool reads level files through the game's asset loader.</summary>
public sealed class LevelDigestTests : IDisposable
{
    /// <summary>
    /// Has to describe the same level as SampleLevel.Create(), because the first test compares the
    /// digests of the two. A value changed here must change there too. The second room leaves out
    /// fixedCells on purpose: the test expects null for it, not an empty list.
    /// </summary>
    private const string Asset = """
        {
          "kind": "asset",
          "type": "Quorel.LevelDefinition",
          "fields": {
            "data": {
              // comments and trailing commas, as in every scene data file
              "levelId": "sample", "title": "1", "targetDifficulty": 1, "width": 2, "height": 1,
              "rooms": [
                { "id": 0, "displayName": "卧室", "type": 1, "requiredArea": 1, "fixedCells": [0] },
                { "id": 1, "displayName": "浴室", "type": 3, "requiredArea": 1 },
              ],
              "referenceLayout": [0, 1],
              "referenceOpenings": [ { "edge": { "x": 1, "y": 0, "horizontal": false }, "kind": 0, "ownerRoomId": 0 } ],
              "referenceFurniture": [ { "kind": 11, "x": 1, "y": 0, "quarterTurns": 0, "ownerRoomId": -1 } ],
              "furnitureRequirements": [ { "kind": 11, "roomId": 1, "count": 1 } ],
              "furnitureRelations": [ { "roomId": 1, "sourceKind": 11, "side": 3 } ],
              "availableFurniture": [11],
              "openingRequirements": [ { "kind": 0, "roomId": 0, "targetRoomId": 1, "count": 1 } ],
              "fixedOpenings": [],
              "fixedFurniture": [ { "kind": 11, "x": 1, "y": 0, "quarterTurns": 0, "ownerRoomId": -1 } ],
              "fixedWalls": [],
              "designConstraints": [
                {
                  "id": "adjacent", "enabled": true, "kind": 2, "targetRoomId": 1,
                  "openingRule": { "targetRoomId": -1, "matchSide": true, "matchTarget": true },
                  "furnitureRule": {}, "furnitureRelation": {}, "opening": {}, "furniture": {},
                },
              ],
            },
          },
        }
        """;

    /// <summary>
    /// The random part of the name keeps test cases that run at the same time out of each other's
    /// files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "leveldigest-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder name matters: the bad-data test looks for "levels/a" in the failure text.
    /// </summary>
    public LevelDigestTests() => Directory.CreateDirectory(Path.Combine(root, "levels"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Expects the folder to hold a single file, so call it once per test. A failed read shows the
    /// loader's own failure text as the assertion message.
    /// </summary>
    private LevelData ReadOne(string name, string json)
    {
        File.WriteAllText(Path.Combine(root, "levels", name + ".json"), json);
        var (_, level, failure) = Assert.Single(LevelAssets.Read(Path.Combine(root, "levels")));
        Assert.True(level is not null, failure);
        return level;
    }

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and {{data}} is the hole, so the
    /// argument lands as the value of the "data" field.
    /// </summary>
    private static string LevelAsset(string data) =>
        $$"""{ "kind": "asset", "type": "Quorel.LevelDefinition", "fields": { "data": {{data}} } }""";

    [Fact]
    public void an_asset_reads_into_the_same_level_as_the_one_built_in_code()
    {
        var level = ReadOne("sample", Asset);
        Assert.Equal("卧室", level.rooms![0].displayName);
        Assert.Equal(RoomType.Bathroom, level.rooms[1].type);
        Assert.Null(level.rooms[1].fixedCells);
        Assert.Null(level.buildableCells);
        Assert.True(level.referenceOpenings![0].edge.Equals(new EdgePosition(1, 0, false)));

        // The signature stands for the whole level, so this covers the fields that the assertions
        // above don't look at.
        Assert.Equal(ShippedLevelConfiguration.Signature(SampleLevel.Create()), ShippedLevelConfiguration.Signature(level));
    }

    [Fact]
    public void fields_missing_from_the_file_keep_what_construction_sets()
    {
        // The file sets just kind and count. The -1 and the two true values asserted below
        // therefore come from constructing the rule, and an absent rooms list stays null.
        var level = ReadOne("rule", LevelAsset("""{ "openingRequirements": [ { "kind": 1, "count": 2 } ] }"""));
        var rule = level.openingRequirements![0];
        Assert.Equal((OpeningKind.Window, 2, -1, true, true), (rule.kind, rule.count, rule.targetRoomId, rule.matchSide, rule.matchTarget));
        Assert.Null(level.rooms);
    }

    /// <summary>
    /// Each row pairs bad level data with a fragment its failure must contain: a misspelt field, a
    /// string for a number, an undefined enum value, a fraction for an enum, and a null list
    /// element.
    /// </summary>
    [Theory]
    [InlineData("""{ "width": 2, "widht": 3 }""", "unknown field \"widht\"")]
    [InlineData("""{ "width": "2" }""", "data.width")]
    [InlineData("""{ "rooms": [ { "type": 99 } ] }""", "99 is not a value of Quorel.Core.RoomType")]
    [InlineData("""{ "availableFurniture": [ 1.5 ] }""", "data.availableFurniture[0]")]
    [InlineData("""{ "fixedWalls": [ null ] }""", "may not be null")]
    public void bad_level_data_is_reported_with_its_path_and_the_other_files_still_read(string data, string message)
    {
        var folder = Path.Combine(root, "levels");
        File.WriteAllText(Path.Combine(folder, "a.json"), LevelAsset(data));
        File.WriteAllText(Path.Combine(folder, "b.json"), LevelAsset("""{ "levelId": "b" }"""));

        var read = LevelAssets.Read(folder);

        // The bad file sorts first, so b.json being read after it shows that one failure doesn't
        // end the pass over the folder.
        Assert.Equal(["a.json", "b.json"], read.Select(r => Path.GetFileName(r.File)));
        Assert.Null(read[0].Level);
        Assert.Contains("levels/a", read[0].Failure);
        Assert.Contains(message, read[0].Failure);
        Assert.Equal("b", read[1].Level?.levelId);
    }

    /// <summary>
    /// The rows are a scene, an asset of another type, and level fields without the surrounding
    /// asset object. In all three cases the file still gets an entry, with a null level and a
    /// reason.
    /// </summary>
    [Theory]
    [InlineData("""{ "kind": "scene", "nodes": [] }""")]
    [InlineData("""{ "kind": "asset", "type": "Quorel.CareerDefinition", "fields": {} }""")]
    [InlineData("""{ "levelId": "bare" }""")]
    public void a_file_the_game_would_not_load_as_a_level_is_no_level(string json)
    {
        var folder = Path.Combine(root, "levels");
        File.WriteAllText(Path.Combine(folder, "other.json"), json);

        var (_, level, failure) = Assert.Single(LevelAssets.Read(folder));

        Assert.Null(level);
        Assert.False(string.IsNullOrEmpty(failure));
    }
}
