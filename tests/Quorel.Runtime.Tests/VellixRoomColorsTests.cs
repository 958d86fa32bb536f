/*
 * Checks that VellixRoomColors.For colours a room by its position in the level's room list, not by
 * its id, starting over when rooms outnumber colours. An unlisted id, or a style without colours,
 * falls back to emptyRoomColor. Style and Level build the two inputs, and RoomIndex is called
 * directly where the position itself is in question.
 */
using Engine;
using Quorel.Core;

namespace Quorel.Runtime.Tests;

public class VellixRoomColorsTests
{
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Green = new(0, 1, 0, 1);
    private static readonly Color Blue = new(0, 0, 1, 1);
    /// <summary>
    /// Differs from the three room colours, so a fallback cannot pass for a room's own colour.
    /// </summary>
    private static readonly Color Empty = new(0.5f, 0.5f, 0.5f, 1);

    private static VellixInterfaceDefinition Style(params Color[] colors) =>
        new() { roomColors = [.. colors], emptyRoomColor = Empty };

    private static LevelData Level(params int[] ids) =>
        new() { rooms = ids.Select(id => new RoomRequirement { id = id }).ToList() };

    [Fact]
    public void five_rooms_over_three_colours_repeat_from_the_start()
    {
        var style = Style(Red, Green, Blue);
        var level = Level(10, 11, 12, 13, 14);
        // Positions 0 to 4 over three colours give 0, 1, 2, 0, 1. Taking id 10 modulo 3 would
        // start at Green instead.
        Assert.Equal([Red, Green, Blue, Red, Green], level.rooms!.Select(r => VellixRoomColors.For(style, level, r.id)));
    }

    [Fact]
    public void two_rooms_with_one_id_both_take_the_colour_of_the_first()
    {
        var level = Level(3, 5, 3);
        Assert.Equal(0, VellixRoomColors.RoomIndex(level, 3));
        Assert.Equal(Red, VellixRoomColors.For(Style(Red, Green, Blue), level, 3));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(99)]
    public void a_room_id_the_level_does_not_list_is_drawn_in_the_empty_room_colour(int roomId)
    {
        Assert.Equal(Empty, VellixRoomColors.For(Style(Red, Green), Level(0, 1), roomId));
    }

    [Fact]
    public void without_room_colours_every_room_takes_the_empty_room_colour()
    {
        var level = Level(0, 1);
        Assert.Equal(Empty, VellixRoomColors.For(Style(), level, 1));
        // Here roomColors is left at its default rather than set to an empty list; both must fall
        // back.
        Assert.Equal(Empty, VellixRoomColors.For(new VellixInterfaceDefinition { emptyRoomColor = Empty }, level, 0));
        Assert.Equal(-1, VellixRoomColors.RoomIndex(new LevelData(), 0));
    }

    [Fact]
    public void a_missing_room_entry_is_skipped()
    {
        var level = new LevelData { rooms = [null!, new RoomRequirement { id = 4 }] };
        // The null entry still occupies position 0, so skipping it does not shift the rooms after
        // it.
        Assert.Equal(1, VellixRoomColors.RoomIndex(level, 4));
    }
}
