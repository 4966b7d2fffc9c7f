/*
 * Reads the menu's links from a JSON file into an immutable record that callers can use without
 * null checks on its strings and arrays. Shipped loads the installed file on first use and keeps
 * the result; Load does the work for a given path and falls back to empty links when the file
 * can't be read.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Skyramp.Platform.Logging;
using Skyramp.Platform.Os;
using Skyramp.Platform.Text;

namespace Skyramp.Game.Menu;

/// <summary>
/// The addresses the menu opens: the game's store page, the privacy policy, the developer page and the
/// cross-promoted games, from a file so the studio sets them without a rebuild.
/// </summary>
public sealed partial record MenuLinks(string StorePage, string PrivacyPolicy, string DeveloperPage, string[] OtherGames, MenuLinks.Promo[] Promos)
{
    public sealed record Promo(string Title, string Colour, string Link);

    static MenuLinks? shipped;
    /// <summary>
    /// A failed load is kept too: Load returns empty links rather than null, so the file isn't
    /// tried again until the program restarts.
    /// </summary>
    public static MenuLinks Shipped => shipped ??= Load(Path.Combine(AppContext.BaseDirectory, "assets", "menu", "links.json"));

    /// <summary>
    /// The file's own shape, nullable throughout because a property may be absent; Load turns the
    /// gaps into empty values.
    /// </summary>
    sealed record FileShape(string? StoreAppPage, string? ApplicationId, string? PrivacyPolicy, string? DeveloperPage, string[]? OtherGames, Promo[]? Promos);

    [JsonSerializable(typeof(FileShape))]
    sealed partial class LinksJson : JsonSerializerContext;

    /// <summary>
    /// The store page is a prefix plus the escaped application id: "page?id=" and "a b" give
    /// "page?id=a%20b". Promos lacking a title, link or colour are dropped.
    /// </summary>
    public static MenuLinks Load(string path)
    {
        try
        {
            var f = JsonShapes.Read<FileShape>(SafeFile.ReadText(path), new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowDuplicateProperties = false, TypeInfoResolver = LinksJson.Default });
            if (f != null)
                return new MenuLinks((f.StoreAppPage ?? "") + Uri.EscapeDataString(f.ApplicationId ?? ""), f.PrivacyPolicy ?? "", f.DeveloperPage ?? "",
                    f.OtherGames ?? [], (f.Promos ?? []).Where(p => p is { Title: not null, Link: not null, Colour: not null }).ToArray());
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warn($"{path}: menu links not read ({e.Message})");
        }
        return new MenuLinks("", "", "", [], []);
    }
}
