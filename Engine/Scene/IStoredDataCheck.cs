namespace Engine;

/// <summary>
/// A component or asset that can tell, once its stored fields are read, that they hold nothing it can
/// work with (a list it cannot do without given as null, say). The reader then refuses the file, naming
/// the field, as it refuses a value of the wrong type, so the fault never surfaces later as a null
/// dereference far from the file.
/// </summary>
public interface IStoredDataCheck
{
    /// <summary>None when the stored fields are usable; else the field (its stored name) and what is wrong with it.</summary>
    (string Field, string Problem)? CheckStoredData();
}
