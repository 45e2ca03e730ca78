namespace Norvik.Pack;

/// <summary>A content bundle to build: its name, its assets and the bundles its assets refer to.</summary>
public sealed record PlannedBundle(string Name, IReadOnlyList<SourceAsset> Assets, IReadOnlyList<string> Dependencies);
