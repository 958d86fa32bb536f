/*
 * Checks which fields of a class count as stored, in what order, and under which JSON keys they
 * are read back. Small nested types mix attributes and modifiers, and the tests compare what
 * RecordFields, StoredType, SceneData and RecordJson make of them. The constructor registers this
 * assembly's types before each test, because scene data names a type by string.
 */
using StoredFields;

namespace Engine.Tests.Core;

/// <summary>Scene data and record JSON take their fields from one model, so they cannot drift apart.</summary>
public class StoredFieldsTests
{
    public class Base
    {
        public int a;
        [Stored] private int secret = 1;
        public readonly int fixedValue = 2;

        public int Secret => secret;
    }

    /// <summary>
    /// Of the fields declared here, just b and renamed are expected as stored. NotStored,
    /// NonSerialized, an unmarked private field and a property's backing field each keep a value
    /// out, and NotStored wins when both marks are present.
    /// </summary>
    public sealed class Record : Base
    {
        public int b;
        [NotStored] public int skipped;
        [NonSerialized] public int cache;
        [FormerName("oldName")] public int renamed;
        [field: Stored] public int Backed { get; set; }
        private int hidden = 5;
        [Stored, NotStored] private int contradictory = 6;

        public int Hidden => hidden + contradictory;
    }

    public sealed class Holder : Asset
    {
        public Record? record;
    }

    /// <summary>
    /// Order counts: base class fields precede those of the derived class, each group as declared.
    /// </summary>
    private static readonly string[] Expected = ["a", "secret", "b", "renamed"];

    public StoredFieldsTests() => TypeRegistry.Register(typeof(StoredFieldsTests).Assembly);

    [Fact]
    public void the_model_scene_data_and_record_json_agree_on_the_fields_and_their_order()
    {
        Assert.Equal(Expected, RecordFields.Of(typeof(Record)).Stored.Select(f => f.Name));
        Assert.Equal(Expected, StoredType.Of(typeof(Record)).Fields.Select(f => f.Name));
        Assert.Equal("{\"a\":0,\"secret\":1,\"b\":0,\"renamed\":0}", RecordJson.ToJson(new Record()));

        var all = RecordFields.Of(typeof(Record)).All.Select(f => f.Name).ToList();
        Assert.Equal(["a", "secret", "fixedValue"], all.Take(3));
        Assert.Contains("<Backed>k__BackingField", all);
        Assert.True(RecordFields.Of(typeof(Record)).All.Single(f => f.Name == "cache").IsNotSerialized);
    }

    [Fact]
    public void a_former_name_reads_into_its_field_in_scene_data_and_in_record_json()
    {
        var asset = (Holder)SceneData.ReadAsset(
            $$"""{ "kind": "asset", "type": "{{typeof(Holder).FullName}}", "fields": { "record": { "oldName": 7, "secret": 3 } } }""",
            "holder.json");
        Assert.Equal((7, 3), (asset.record!.renamed, asset.record.Secret));

        var record = RecordJson.FromJson<Record>("{\"oldName\":8,\"secret\":4}")!;
        Assert.Equal((8, 4), (record.renamed, record.Secret));
    }

    [Fact]
    public void a_former_name_never_takes_the_key_of_a_field_that_has_it()
    {
        // The field now comes first and claims "then" as a former name before the field then is
        // seen, yet the real name wins. That leaves three keys: now, earlier and then.
        var keys = RecordFields.KeysOf(
            [Field(nameof(Renames.now)), Field(nameof(Renames.then))],
            f => f);
        Assert.Equal(nameof(Renames.then), keys["then"].Name);
        Assert.Equal(nameof(Renames.now), keys["earlier"].Name);
        Assert.Equal(3, keys.Count);
    }

    public sealed class Renames
    {
        [FormerName("then"), FormerName("earlier")] public int now;
        public int then;
    }

    private static RecordField Field(string name) => RecordFields.Of(typeof(Renames)).Stored.Single(f => f.Name == name);
}
