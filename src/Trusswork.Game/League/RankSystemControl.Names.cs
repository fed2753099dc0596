namespace Trusswork.Game.League;

public sealed partial class RankSystemControl
{
    /// <summary>The generated neighbours' names, in plain Latin letters.</summary>
    public static readonly string[] randomNames =
    [
        "Acacia", "Salahuddin", "Uzma", "Margot", "Theo", "Jurgen", "Anna", "Ignat", "Amelie", "Soren", "Zoe",
        "Lukas", "Omer", "Beatriz", "Chiara", "Dmitri", "Elena", "Oleg", "Fatima", "Hiroshi", "Ingrid", "Jose",
        "Kwame", "Leilani", "Mateus", "Noemie", "Oskar", "Priya", "Quentin", "Rafael", "Saanvi", "Tomasz", "Ulrike",
        "Valentina", "Wiktor", "Ximena", "Yusuf", "Zofia", "Aiko", "Bjorn", "Celine", "Darius", "Emile", "Frantisek",
        "Giulia", "Hannah", "Inaki", "Jaroslaw", "Katarzyna", "Lars", "Maria", "Nikita", "Olga", "Pavel", "Rania",
        "Sebastian", "Tariq", "Ursula", "Vitor", "Yara", "Zeynep", "Alejandro", "Brigitte", "Cosmin", "Dagny", "Eero",
        "Florin", "Gokhan", "Hakon", "Ilse", "Jana", "Kofi", "Liam", "Nadia", "Oguz", "Petra", "Radek", "Sigrun",
        "Thanh", "Umar", "Vera", "Wojciech", "Yasmin", "Zsofia", "Boris", "Gleb", "Daria", "Ziga", "Simon", "Lucia",
        "Niamh", "Orla", "Padraig", "Renee", "Stephane", "Tobias", "Simeon", "Emily", "Mitchell",
    ];
}
