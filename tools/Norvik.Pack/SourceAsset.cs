using Norvik.Engine.Assets;

namespace Norvik.Pack;

/// <summary>
/// One asset found in the content project. <see cref="AssetPath"/> is lower-case, relative to
/// Assets/BundleResources and without extension: the path scripts ask for.
/// </summary>
public sealed record SourceAsset(
    string AssetPath,
    AssetType Type,
    string Source,
    IReadOnlyList<string> Inputs,
    IReadOnlyList<string> References)
{
    public string Name => BundleNaming.GetAssetName(AssetPath);
}
