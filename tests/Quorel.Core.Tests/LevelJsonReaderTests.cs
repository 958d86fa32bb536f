/*
 * Checks how LevelJsonReader turns JSON text into level data and how it fails. One full asset is
 * compared with a level built in code through a shared signature, a small fragment shows which
 * values survive when fields are absent, and a table of broken inputs pins the error text. The
 * tests share no mutable state, so their order does not matter.
 */
using Quorel.Core;
using Quorel.Tools.LevelDigest;

namespace Quorel.Core.Tests;

public class LevelJsonReaderTests
{
    /// <summary>
    /// The level sits under fields.data. This text must describe the same level as
    /// ShippedLevelConfigurationTests.SampleLevel, so an edit to one needs the matching edit in the
    /// other, or the signatures compared below differ.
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

    [Fact]
    public void an_asset_reads_into_the_same_level_as_the_one_built_in_code()
    {
        var level = LevelJsonReader.Read(Asset, "sample.json");
        Assert.Equal("卧室", level.rooms![0].displayName);
        Assert.Equal(RoomType.Bathroom, level.rooms[1].type);
        // A list that the file leaves out is read as null, not as an empty list.
        Assert.Null(level.rooms[1].fixedCells);
        Assert.Null(level.buildableCells);
        Assert.True(level.referenceOpenings![0].edge.Equals(new EdgePosition(1, 0, false)));

        Assert.Equal(ShippedLevelConfiguration.Signature(ShippedLevelConfigurationTests.SampleLevel()), ShippedLevelConfiguration.Signature(level));
    }

    /// <summary>
    /// The root holds data directly, with no kind or fields around it. Only kind and count are
    /// given, so the -1 target and the two true match flags must come from the construction of
    /// OpeningRequirement.
    /// </summary>
    [Fact]
    public void fields_missing_from_the_file_keep_what_construction_sets()
    {
        var level = LevelJsonReader.Read("""{ "data": { "openingRequirements": [ { "kind": 1, "count": 2 } ] } }""", "rule.json");
        var rule = level.openingRequirements![0];
        Assert.Equal((OpeningKind.Window, 2, -1, true, true), (rule.kind, rule.count, rule.targetRoomId, rule.matchSide, rule.matchTarget));
        Assert.Null(level.rooms);
    }

    /// <summary>
    /// A root without a data wrapper, such as the one with only a width, is read as the level
    /// itself, yet its error path still starts with data. List positions in the path count from
    /// zero. Only part of the message is compared.
    /// </summary>
    [Theory]
    [InlineData("""{ "width": 2, "widht": 3 }""", "unknown field \"widht\"")]
    [InlineData("""{ "width": "2" }""", "data.width: expected a 32-bit integer")]
    [InlineData("""{ "rooms": [ { "type": 99 } ] }""", "data.rooms[0].type: expected a value of RoomType")]
    [InlineData("""{ "availableFurniture": [ 1.5 ] }""", "data.availableFurniture[0]: expected an enumeration number")]
    [InlineData("""{ "fixedWalls": [ null ] }""", "data.fixedWalls[0]: expected an object")]
    [InlineData("""{ "kind": "scene" }""", "expected an asset file")]
    public void bad_level_data_is_reported_with_its_path(string json, string message)
    {
        var failure = Assert.Throws<InvalidDataException>(() => LevelJsonReader.Read(json, "bad.json"));
        Assert.Contains(message, failure.Message);
    }
}
