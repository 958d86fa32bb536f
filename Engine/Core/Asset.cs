namespace Engine;

/// <summary>
/// Base of data assets: objects whose stored fields load from a JSON asset file of the content folder
/// (<see cref="SceneData"/>). Loaded assets are shared; their name is the file's name without extension.
/// </summary>
public abstract class Asset : EngineObject;
