using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Hordeline.Engine.Animation;

namespace Hordeline.Engine.Tests.Animation;

/// <summary>Reads the animation files of content/animation straight into the data classes, strictly.</summary>
internal static class AnimationContent
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A misspelt field would otherwise be dropped without a word.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    public static string Folder { get; } = FindFolder();

    public static T Read<T>(string name)
    {
        var path = Path.Combine(Folder, name + ".json");
        var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
                   ?? throw new InvalidDataException($"{path} holds null");
        // The content loader's type tag, which these classes have no field for.
        node.AsObject().Remove("$type");
        return node.Deserialize<T>(Options) ?? throw new InvalidDataException($"{path} holds null");
    }

    /// <summary>A controller file with its clip sets, bound.</summary>
    public static AnimatorController Controller(string name)
    {
        var controller = Read<AnimatorController>(name);
        return controller.Bind(controller.clipSets.Select(Read<AnimationClipSet>));
    }

    private static string FindFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "animation");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException($"no content/animation folder above {AppContext.BaseDirectory}");
    }
}
