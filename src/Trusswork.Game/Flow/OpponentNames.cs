/*
 * Holds a fixed table of first names, kept in memory as one shared array that callers read by
 * index.
 */
namespace Trusswork.Game.Flow;

/// <summary>The first names the duel's opponents go by, in a fixed order.</summary>
public static class OpponentNames
{
    /// <summary>
    /// A name's position is its identity to code that picks by index: "Acacia" is 0, "Salahuddin"
    /// is 1. Appending keeps existing positions, while inserting or removing shifts those after it.
    /// The readonly modifier fixes the array reference, not its elements.
    /// </summary>
    public static readonly string[] All =
    [
        "Acacia", "Salahuddin", "Uzma", "Romeo", "Amara", "Bastian", "Chiara", "Dmitri", "Elif", "Farah", "Gustavo",
        "Hana", "Ibrahim", "Jelena", "Kenji", "Laila", "Mateo", "Nadia", "Oskar", "Priya", "Quentin", "Rosa", "Sven",
        "Tamsin", "Umar", "Valentina", "Wiktor", "Ximena", "Yusuf", "Zara", "Aiko", "Bruno", "Camila", "Dario",
        "Esme", "Felix", "Greta", "Hugo", "Ines", "Jonas", "Kalani", "Lucas", "Maya", "Nikolai", "Olga", "Pavel",
        "Rania", "Santiago", "Talia", "Ulrich", "Vera", "Wendell", "Yara", "Zoltan", "Anouk", "Benedikt", "Carmen",
        "Dalia", "Emil", "Freya", "Giulia", "Henrik", "Isla", "Joaquin", "Keira", "Leon", "Mireille", "Noor", "Otto",
        "Pilar", "Rafael", "Selin", "Tobias", "Ugo", "Vivienne", "Wren", "Yannick", "Zainab", "Aurelio", "Beatriz",
        "Cosmin", "Delphine", "Ezra", "Fatima", "Gideon", "Helga", "Ilya", "Jasmin", "Kofi", "Lorenzo", "Marisol",
        "Amadou", "Brigid", "Chen", "Dagny", "Emily", "Mitchell",
    ];
}
