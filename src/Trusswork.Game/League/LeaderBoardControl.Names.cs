namespace Trusswork.Game.League;

public sealed partial class LeaderBoardControl
{
    /// <summary>
    /// The opponents' names: given names of many languages, shown exactly as written (Latin with its accents,
    /// Cyrillic, two-word names). A period's opponents are a run of consecutive names from a random start.
    /// </summary>
    public static readonly string[] randomNames =
    [
        "Acacia", "Salahuddin", "Margot", "Théodore", "Jürgen", "Анна", "Игнат", "Guo Yi", "Yi Ming", "Amélie",
        "Søren", "Zoë", "Łukasz", "Ömer", "Beatriz", "Chiara", "Dmitri", "Елена", "Олег", "Fatima", "Hiroshi",
        "Ingrid", "José", "Kwame", "Leilani", "Mateus", "Noémie", "Oskar", "Priya", "Quentin", "Rafael", "Saanvi",
        "Tomasz", "Ulrike", "Valentina", "Wiktor", "Ximena", "Yusuf", "Zofia", "Aiko", "Björn", "Céline", "Darius",
        "Émile", "František", "Giulia", "Hannah", "Iñaki", "Jarosław", "Katarzyna", "Lars", "Мария", "Никита",
        "Ольга", "Pavel", "Rania", "Sebastián", "Tariq", "Úrsula", "Vítor", "Wen Li", "Xiao Wei", "Yara", "Zeynep",
        "Alejandro", "Brigitte", "Cosmin", "Dagný", "Eero", "Florin", "Gökhan", "Håkon", "Ilse", "Jana", "Kofi",
        "Liam", "Mei Ling", "Nadia", "Oğuz", "Petra", "Radek", "Sigrún", "Thanh", "Umar", "Vera", "Wojciech",
        "Yasmin", "Zsófia", "Ангелина", "Борис", "Глеб", "Дарья", "Žiga", "Šimon", "Ástrós", "Lúcia", "Niamh", "Orla",
        "Pádraig", "Renée", "Stéphane", "Tobiáš", "Ugnė", "Vytautas", "Whetu", "Ahmet", "Chloé", "Dominik", "Esther",
        "Felipe", "Grace", "Hugo", "Isabela", "Juniper", "Simeon", "Emily", "Mitchell",
    ];
}
