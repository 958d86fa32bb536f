namespace Engine;

public static class ObjectExtensions
{
    /// <summary>True when the object exists and has not been destroyed (a pending destroy still counts as alive).</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;
}
