/*
 * Turns short text rows into the floor and element images that the level tests feed to the code
 * under test. Floor and ElementImage map each letter to a colour, and ColorTable maps the element
 * colours back to types, so a letter survives the round trip through an image. The two alphabets
 * are separate: B is a room in a floor row but a bomb in an element row.
 */
using Roomrise.Engine.Mathematics;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Level;

/// <summary>Small level images written as text, top row first: floor letters are rooms, element letters are types.</summary>
public static class LevelFixtures
{
    public static readonly Color RoomA = Color.FromBytes(200, 40, 40);
    public static readonly Color RoomB = Color.FromBytes(40, 200, 40);
    public static readonly Color RoomC = Color.FromBytes(40, 40, 200);

    /// <summary>Element colours: one per type the fixtures use.</summary>
    public static readonly IReadOnlyDictionary<char, (Color Color, Element.Type Type)> Elements = new Dictionary<char, (Color, Element.Type)>
    {
        // Keep each colour unique, because two table entries of one colour place two elements on
        // the same square.
        ['P'] = (Color.FromBytes(0, 255, 0), Element.Type.Player),
        ['D'] = (Color.FromBytes(255, 255, 255), Element.Type.Sill),
        ['O'] = (Color.FromBytes(128, 0, 255), Element.Type.LevelPortal),
        ['e'] = (Color.FromBytes(255, 0, 0), Element.Type.EnemyBase),
        ['C'] = (Color.FromBytes(139, 69, 19), Element.Type.Chest01),
        ['4'] = (Color.FromBytes(210, 105, 30), Element.Type.Chest04),
        ['I'] = (Color.FromBytes(255, 215, 0), Element.Type.ItemPlaceholder01),
        ['H'] = (Color.FromBytes(255, 105, 180), Element.Type.Health01),
        ['B'] = (Color.FromBytes(0, 0, 0), Element.Type.Bomb01),
        ['m'] = (Color.FromBytes(255, 0, 255), Element.Type.EnemyGroup01),
    };

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below Elements, which it reads.
    /// </summary>
    public static readonly MapSettingConfig ColorTable = new()
    {
        ColorMapElements = [.. Elements.Values.Select(e => new MapSettingConfig.ColorToType { Color = e.Color, ObjectType = e.Type })],
    };

    public static LevelImage Floor(params string[] rows) => LevelImage.FromRows("floor.png", rows, c => c switch
    {
        'A' => RoomA,
        'B' => RoomB,
        'C' => RoomC,
        '.' => Color.Clear,
        _ => throw new ArgumentOutOfRangeException(nameof(rows), c, "floor fixtures use A, B, C and '.'"),
    });

    /// <summary>
    /// A letter missing from Elements fails the dictionary lookup with an exception, so a typing
    /// slip cannot pass as an empty square.
    /// </summary>
    public static LevelImage ElementImage(params string[] rows) =>
        LevelImage.FromRows("elements.png", rows, c => c == '.' ? Color.Clear : Elements[c].Color);

    public static LevelLayout Plan(string[] floor, string[] elements) => LevelLayout.Plan(Floor(floor), ElementImage(elements), ColorTable);
}
