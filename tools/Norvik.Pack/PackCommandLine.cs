/*
 * Defines the command tree and what each command runs. Create adds the three subcommands and the
 * two shared options to the root; an action runs only when a parsed command line is invoked, and
 * reads its values from that parse result. The actions hand the work to Packer, Publisher or
 * UiPackageBuilder inside Guarded, which turns known failures into exit codes. The static fields
 * hold option definitions, not parsed values.
 */
using System.CommandLine;

namespace Norvik.Pack;

/// <summary>
/// norvik-pack's commands (build, publish, ui) with their options, help and completion; each
/// command's action returns one of <see cref="ExitCodes"/>.
/// </summary>
public static class PackCommandLine
{
    /// <summary>
    /// Help text for the constants in ExitCodes; the numbers are written out here, so a change
    /// there needs one here too.
    /// </summary>
    public const string ExitCodesHelp = "exit codes: 0 done, 1 content error, 2 bad command line, 3 read/write failure";

    // Accepted by every command, as build scripts pass them alike.
    private static readonly Option<string> Platform = new("--platform") { Description = "the build platform", DefaultValueFactory = _ => "Android", Recursive = true };
    /// <summary>
    /// Recursive lets an option stand after the subcommand as well. Build alone reads this one;
    /// publish and ui accept it without effect.
    /// </summary>
    private static readonly Option<bool> Quiet = new("--quiet") { Description = "no progress (a bar on a terminal, plain lines otherwise)", Recursive = true };

    public static RootCommand Create()
    {
        var root = new RootCommand("norvik-pack: builds packages (bundles, script bundles, version lists) from content projects and publishes them\n" + ExitCodesHelp);
        root.Options.Add(Platform);
        root.Options.Add(Quiet);
        root.Subcommands.Add(Build());
        root.Subcommands.Add(Publish());
        root.Subcommands.Add(Ui());
        return root;
    }

    /// <summary>
    /// The parser reports a missing required option as an error, so the action does not run and the
    /// "!" on its GetValue result holds.
    /// </summary>
    private static Option<string> Required(string name, string helpName, string description) =>
        new(name) { Description = description, HelpName = helpName, Required = true };

    private static Command Build()
    {
        var project = new Argument<string>("project") { Description = "the content project folder" };
        var output = Required("--out", "package-dir", "the package folder to write");
        var archive = new Option<string?>("--archive") { Description = "also write the package as an archive laid out like an Android package", HelpName = "package.zip" };
        var command = new Command("build", "build a package from a content project") { project, output, archive };
        command.SetAction(result => Guarded(() =>
        {
            string outDir = result.GetValue(output)!;
            var summary = BuildProgress.Run(result.GetValue(Quiet), progress =>
                new Packer(new ContentProject(result.GetValue(project)!), outDir, result.GetValue(Platform)!, progress).Build());
            // The archive is made from the package folder, so this has to follow Build; if writing
            // it throws, the summary is not printed.
            if (result.GetValue(archive) is { } path)
                PackageArchive.Write(outDir, path);
            summary.Print(Console.Out);
        }));
        return command;
    }

    private static Command Publish()
    {
        var package = new Argument<string>("package-dir") { Description = "a package folder made by build" };
        var host = Required("--host", "content-root", "the content host tree to lay the version out in");
        var preRelease = new Option<bool>("--prerelease") { Description = "the pre-release form: version_list.V and every file again as name.MD5" };
        var command = new Command("publish", "lay out a package's version in a content host tree") { package, host, preRelease };
        command.SetAction(result => Guarded(() =>
            Publisher.Publish(result.GetValue(package)!, result.GetValue(host)!, result.GetValue(Platform)!, result.GetValue(preRelease), Console.Out)));
        return command;
    }

    private static Command Ui()
    {
        var source = new Argument<string>("ui-source-dir") { Description = "a UI package source: package.json plus pictures" };
        var output = Required("--out", "dir", "the folder to write the UI package to");
        var command = new Command("ui", "build a UI package") { source, output };
        command.SetAction(result => Guarded(() =>
            Console.Out.WriteLine("UI package " + UiPackageBuilder.Build(result.GetValue(source)!, result.GetValue(output)!))));
        return command;
    }

    /// <summary>Runs a command's work, telling its failures as exit codes.</summary>
    private static int Guarded(Action work)
    {
        // Exit code 2 does not come from here, because parse errors end the run before an action
        // starts. Exceptions other than those caught below pass on to the caller.
        try
        {
            work();
            return ExitCodes.Ok;
        }
        catch (PackException e)
        {
            Console.Error.WriteLine("norvik-pack: error: " + e.Message);
            return ExitCodes.ContentError;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing input file lands here too, as FileNotFoundException and
            // DirectoryNotFoundException are IOExceptions, unless the work has turned it into a
            // PackException first.
            Console.Error.WriteLine("norvik-pack: cannot read or write: " + e.Message);
            return ExitCodes.IoError;
        }
    }
}
