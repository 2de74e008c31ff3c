using YamlDotNet.RepresentationModel;

namespace Hardpoint.Platform;

/// <summary>What value conversion needs from its surroundings: the file, templates, and link handling.</summary>
internal sealed class ConvertContext
{
    public required string File;  // the builder reuses one context and moves this along
    public required ContentLibrary Library;
    /// <summary>Checks or resolves a link. Returns the linked value at build time, null while only checking.</summary>
    public required Func<string, Type, YamlNode, object?> Link;
    /// <summary>Checks a control's call once its fields are read: what is wrong with it, or null.</summary>
    public Func<UiAction, YamlMappingNode, string?>? CheckAction;

    public ContentException Error(YamlNode node, string problem) => new(File, ContentReader.LineOf(node), problem);
}
