/*
 * Runs one command, build, publish or ui, and turns its outcome into an exit code. Failures travel
 * as exceptions to the handlers at the end, which choose the code by type; types not listed there
 * are not caught. Results go to standard output, while errors, usage and progress go to the error
 * stream, so a script can capture the results alone.
 */
using Norvik.Pack;

const string Usage = """
    usage:
      norvik-pack build <project> --out <package-dir> [--archive <package.zip>] [--platform Android] [--quiet]
      norvik-pack publish <package-dir> --host <content-root> [--prerelease] [--platform Android]
      norvik-pack ui <ui-source-dir> --out <dir>   (a UI package: package.json plus pictures)
    exit codes: 0 done, 1 content error, 2 bad command line, 3 read/write failure
    """;

try
{
    var options = CommandLine.Parse(args);
    if (options == null)
    {
        Console.Error.WriteLine(Usage);
        return ExitCodes.Usage;
    }
    string platform = options.Value("--platform") ?? "Android";
    switch (options.Command)
    {
        case "build":
            // A missing option throws ArgumentException, which the handler below turns into the
            // message, the usage text and exit code 2.
            string outDir = options.Value("--out") ?? throw new ArgumentException("build needs --out");
            // With no progress object the packer skips its reports, which is how "--quiet" works.
            var progress = options.Flag("--quiet") ? null : new ConsoleProgress();
            var summary = new Packer(new ContentProject(options.Target), outDir, platform, progress).Build();
            // The folder is zipped after Build has returned, so the archive holds the finished
            // package.
            if (options.Value("--archive") is { } archive)
                PackageArchive.Write(outDir, archive);
            summary.Print(Console.Out);
            return ExitCodes.Ok;
        case "publish":
            string host = options.Value("--host") ?? throw new ArgumentException("publish needs --host");
            Publisher.Publish(options.Target, host, platform, options.Flag("--prerelease"), Console.Out);
            return ExitCodes.Ok;
        case "ui":
            string uiOut = options.Value("--out") ?? throw new ArgumentException("ui needs --out");
            Console.Out.WriteLine("UI package " + UiPackageBuilder.Build(options.Target, uiOut));
            return ExitCodes.Ok;
        default:
            Console.Error.WriteLine(Usage);
            return ExitCodes.Usage;
    }
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("norvik-pack: " + e.Message);
    Console.Error.WriteLine(Usage);
    return ExitCodes.Usage;
}
catch (PackException e)
{
    Console.Error.WriteLine("norvik-pack: error: " + e.Message);
    return ExitCodes.ContentError;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("norvik-pack: cannot read or write: " + e.Message);
    return ExitCodes.IoError;
}

/// <summary>Progress lines on the error stream, written at once on the calling thread.</summary>
internal sealed class ConsoleProgress : IProgress<string>
{
    /// <summary>
    /// Implemented directly because the library's Progress class hands reports to a synchronization
    /// context or the thread pool, where lines could come late or out of order.
    /// </summary>
    public void Report(string value) => Console.Error.WriteLine(value);
}
