using System.Text.Json;
using System.Text.Json.Nodes;

namespace ContentBuild;

/// <summary>The recipe files of one family's folder, read in name order; a file that is not JSON stops the build naming it.</summary>
public static class RecipeFiles
{
    /// <summary>Each "*.json" file's name and document (none for an empty one); nothing when the folder is missing.</summary>
    public static IEnumerable<(string Name, JsonNode? Doc)> Read(string folder)
    {
        if (!Directory.Exists(folder))
            yield break;
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            JsonNode? doc;
            try
            {
                doc = JsonNode.Parse(File.ReadAllText(file));
            }
            catch (JsonException e)
            {
                throw new ContentSourceException($"{name}: {e.Message}");
            }
            yield return (name, doc);
        }
    }
}
