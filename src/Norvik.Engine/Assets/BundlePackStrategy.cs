namespace Norvik.Engine.Assets;

/// <summary>How a packing rule groups the files under its directory into bundles.</summary>
public enum BundlePackStrategy
{
    /// <summary>One bundle per directory.</summary>
    LastDir = 0,

    /// <summary>One bundle per first-level subdirectory; loose files one bundle each.</summary>
    SubDirOrFile = 1,

    /// <summary>One bundle per file.</summary>
    SingleFile = 2,
}
