namespace Norvik.Pack;

/// <summary>Process exit codes a build script can test.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The content project has a problem (the message names the file).</summary>
    public const int ContentError = 1;
    /// <summary>Bad command line.</summary>
    public const int Usage = 2;
    /// <summary>Reading or writing failed (disk full, no permission, ...).</summary>
    public const int IoError = 3;
}
