namespace Quorel.Core;

/// <summary>Room naming helpers; room names come from <see cref="RoomRequirement.displayName"/> instead.</summary>
public static class RoomCatalog
{
    public static string NameKey(RoomType type) => throw new NotSupportedException("RoomCatalog.NameKey");

    public static string Reference(int id) => throw new NotSupportedException("RoomCatalog.Reference");

    public static string DisplayName(LevelData? level, int id) => throw new NotSupportedException("RoomCatalog.DisplayName");
}
