namespace Norvik;

/// <summary>Result of every file lookup.</summary>
public enum GetResourceFullPathType
{
    Invalid = 0,
    InApp = 1,
    InDocument = 2,
}
