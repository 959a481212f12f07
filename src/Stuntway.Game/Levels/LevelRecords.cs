namespace Stuntway.Game.Levels;

/// <summary>
/// The grammar of the progress record texts: pieces each followed by "/", numbered from 1; text
/// after the last "/" belongs to no piece.
/// </summary>
internal static class LevelRecords
{
    public const string LockedLevel = "****";
    public const string OpenLevel = "0000";
    public const string LockedTime = "*";

    public static int Count(string? text) => string.IsNullOrEmpty(text) ? 0 : text.Count(c => c == '/');

    public static string[] Pieces(string? text)
    {
        if (string.IsNullOrEmpty(text)) return [];
        string[] parts = text.Split('/');
        return parts[..^1];
    }

    public static string Join(IEnumerable<string> pieces) => string.Concat(pieces.Select(p => p + "/"));

    /// <summary>An open level piece: four crate digits. Anything else, damaged pieces included, reads as locked.</summary>
    public static bool IsOpenLevelPiece(string piece) => piece.Length == 4 && piece.All(char.IsAsciiDigit);

    public static bool IsWaitingLootBox(char c) => c >= '1' && c <= '4';
}
