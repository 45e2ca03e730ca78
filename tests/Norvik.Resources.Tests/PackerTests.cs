/*
 * Checks the packer from project folder to published tree: repeatable output, incremental
 * rebuilds, package and archive layout, error messages, and the command-line tool. Most tests copy
 * the sample with SampleProject, change a file or two, run Build and inspect the files or the
 * returned summary. Rebuild tests call Build again on the same output folder, because that is
 * where the packer finds what it made before. The last two tests start the tool as a separate
 * process and judge it by its exit code and streams.
 */
using System.Diagnostics;
using System.IO.Compression;
using Norvik.Pack;

namespace Norvik.Resources.Tests;

public class PackerTests
{
    private static PackSummary Build(SampleProject project, string outDir) =>
        new Packer(new ContentProject(project.Root), outDir, "Android").Build();

    /// <summary>
    /// Keys are paths relative to the folder, with forward slashes, so trees under different
    /// scratch folders can be compared by name.
    /// </summary>
    private static Dictionary<string, byte[]> Tree(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f).Replace('\\', '/'), File.ReadAllBytes);

    [Fact]
    public void Two_clean_builds_of_the_sample_are_byte_identical()
    {
        // Two copies in different scratch folders: an absolute path that leaked into the output
        // would make the bytes differ.
        using var a = new SampleProject();
        using var b = new SampleProject();
        Build(a, a.Out("pkg"));
        Build(b, b.Out("pkg"));
        var first = Tree(a.Out("pkg"));
        var second = Tree(b.Out("pkg"));
        // Names are compared first, so a file present on one side only fails here and the lookup
        // in the loop below cannot miss.
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        foreach (var (name, bytes) in first)
            Assert.True(bytes.AsSpan().SequenceEqual(second[name]), name + " differs");
        PackageArchive.Write(a.Out("pkg"), a.Out("pkg.zip"));
        PackageArchive.Write(b.Out("pkg"), b.Out("pkg.zip"));
        Assert.Equal(File.ReadAllBytes(a.Out("pkg.zip")), File.ReadAllBytes(b.Out("pkg.zip")));
    }

    [Fact]
    public void A_second_build_rebuilds_only_the_bundle_whose_input_changed()
    {
        using var project = new SampleProject();
        var first = Build(project, project.Out("pkg"));
        // The extra one is the network archive, which is listed as rebuilt but not counted among
        // the bundles.
        Assert.Equal(first.Bundles + 1, first.Rebuilt.Count);
        Assert.Contains(NetArchive.PackagePath, first.Rebuilt);
        // Same input and same output folder: nothing may be rebuilt.
        Assert.Empty(Build(project, project.Out("pkg")).Rebuilt);

        // One more newline changes the bytes of a single source file, and with it only the bundle
        // data/data.
        File.AppendAllText(project.File("Assets/BundleResources/data/units.json"), "\n");
        var third = Build(project, project.Out("pkg"));
        Assert.Equal(["data/data"], third.Rebuilt);
        // Rebuilt holds bundle names, while Changed holds paths inside the package, hence the
        // longer form of the same bundle.
        Assert.Equal(["Bundles/Android/data/data"], third.Changed);
        Assert.Empty(third.Added);
        Assert.Empty(third.Removed);
    }

    [Fact]
    public void The_package_holds_every_part_and_the_list_names_paths_under_the_document_directory()
    {
        using var project = new SampleProject();
        string pkg = project.Out("pkg");
        Build(project, pkg);
        foreach (string name in new[] { "version.txt", "stage", "config.json", "Bundles/Android/Android", "Bundles/Android/confs", "Bundles/Android/version_list" })
            Assert.True(File.Exists(Path.Combine(pkg, name)), name);
        var list = VersionList.Decode(File.ReadAllBytes(Path.Combine(pkg, "Bundles/Android/version_list")));
        // Entry names include the Bundles/Android/ prefix, so joining one to the package root
        // gives the file whose MD5 must match.
        Assert.All(list, e =>
        {
            Assert.StartsWith("Bundles/Android/", e.Name);
            Assert.Equal(Hashes.Md5File(Path.Combine(pkg, e.Name)), e.Md5);
        });
        Assert.Contains(list, e => e.Name == "Bundles/Android/atlas/" + Engine.Assets.BundleNaming.Md5Of("atlas"));

        var confs = Engine.Assets.AssetBundle.LoadFromFile(Path.Combine(pkg, "Bundles/Android/confs"), Engine.Assets.BundleOffset.Of("confs"));
        // The script map is a JSON text asset inside the confs bundle, from script path to bundle
        // name. It is parsed before the bundle is unloaded.
        var map = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(confs.LoadAsset<Engine.Assets.TextAsset>("filetobundle")!.Bytes)!;
        confs.Unload(true);
        Assert.Equal("main/" + Engine.Assets.BundleNaming.Md5Of("init.lua"), map["init.lua"]);
        Assert.StartsWith("sample/", map["sample/banner.lua"]);
        Assert.StartsWith("ui/", map["ui/main/mainwindow.lua"]);
    }

    [Fact]
    public void The_archive_form_stores_every_file_under_assets()
    {
        using var project = new SampleProject();
        Build(project, project.Out("pkg"));
        PackageArchive.Write(project.Out("pkg"), project.Out("pkg.zip"));
        using var zip = ZipFile.OpenRead(project.Out("pkg.zip"));
        Assert.All(zip.Entries, e =>
        {
            Assert.StartsWith("assets/", e.FullName);
            // Equal lengths mean the entry is stored without compression.
            Assert.Equal(e.Length, e.CompressedLength);
        });
        Assert.Contains(zip.Entries, e => e.FullName == "assets/Bundles/Android/confs");
    }

    [Fact]
    public void Files_matching_a_rules_ignores_and_hidden_files_are_left_out()
    {
        using var project = new SampleProject();
        // Three unwanted files next to units.json, which itself must still be collected under its
        // path without extension.
        File.WriteAllText(project.File("Assets/BundleResources/data/notes.md"), "not content");
        File.WriteAllText(project.File("Assets/BundleResources/data/.DS_Store"), "x");
        File.WriteAllText(project.File("Assets/BundleResources/data/units.json.meta"), "x");
        var assets = new ContentProject(project.Root).CollectAssets();
        Assert.DoesNotContain(assets, a => a.Source.Contains("notes") || a.Source.Contains(".DS_Store") || a.Source.EndsWith(".meta"));
        Assert.Contains(assets, a => a.AssetPath == "data/units");
    }

    /// <summary>
    /// Each row gives a file to write, its content, the file name and the phrase the error must
    /// contain. UNITS.txt clashes with units.json because asset paths ignore case and extension:
    /// both become data/units. Init.lua likewise meets a script whose path differs only in case.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenProjects => new()
    {
        { "Assets/BundleResources/data/notes.docx", "x", "notes.docx", "unknown kind" },
        { "Assets/BundleResources/prefabs/units/bad.prefab", "{ \"name\": ", "bad.prefab", "not a valid object template" },
        { "Assets/BundleResources/prefabs/units/lost.prefab", "{\"name\":\"L\",\"components\":[{\"kind\":\"SpriteRenderer\",\"atlas\":\"atlas/none\",\"sprite\":\"x\"}]}", "lost.prefab", "atlas/none" },
        { "Assets/BundleResources/textures/fake.png", "not a png", "fake.png", "not a PNG" },
        { "Assets/BundleResources/audio/fake.wav", "not a wav", "fake.wav", "not a WAV" },
        { "Assets/BundleResources/atlas/units/readme.txt", "x", "readme.txt", "only PNG" },
        { "Assets/BundleResources/data/UNITS.txt", "x", "UNITS.txt", "already used" },
        { "Assets/BundleResources/confs/bundle.txt", "[{\"Dir\":\"Assets/BundleResources/../../etc\",\"Strategy\":0}]", "bundle.txt", "inside the project" },
        { "version.txt", "1.0", "version.txt", "three numbers" },
        { "Assets/LuaScripts~/Init.lua", "return 1", "Init.lua", "same script path" },
    };

    [Theory]
    [MemberData(nameof(BrokenProjects))]
    public void Content_errors_name_the_offending_file(string file, string content, string named, string problem)
    {
        using var project = new SampleProject();
        // Adds the file or replaces the sample's own, such as version.txt; its folder must already
        // exist in the copy.
        File.WriteAllText(project.File(file), content);
        var error = Assert.Throws<PackException>(() => Build(project, project.Out("pkg")));
        Assert.Contains(named, error.Message);
        Assert.Contains(problem, error.Message);
    }

    [Fact]
    public void Proto_files_become_the_protocol_description_of_the_scrambled_network_archive()
    {
        using var project = new SampleProject();
        Directory.CreateDirectory(project.File("proto"));
        File.WriteAllText(project.File("proto/chat.proto"), "syntax = \"proto3\";\npackage chat;\nmessage Say { string text = 1; }\n");
        // The import makes clock.proto depend on chat.proto, so the build has to resolve one file
        // from the other.
        File.WriteAllText(project.File("proto/clock.proto"), "syntax = \"proto3\";\nimport \"chat.proto\";\nmessage Tick { int64 at = 1; chat.Say last = 2; }\n");
        Build(project, project.Out("pkg"));
        string archive = Path.Combine(project.Out("pkg"), "Lua/clientNet.zip");
        // The file opens with the scramble header, not a zip signature; Strip has to undo the
        // scrambling before ZipArchive can read it.
        Assert.True(File.ReadAllBytes(archive).AsSpan().StartsWith("NVS1"u8));
        // The archive lies under Lua/, outside the bundle folder, and must stay out of the version
        // list.
        Assert.DoesNotContain(VersionList.Decode(File.ReadAllBytes(Path.Combine(project.Out("pkg"), "Bundles/Android/version_list"))),
            e => e.Name.Contains("clientNet"));

        using var zip = new ZipArchive(new MemoryStream(Engine.Assets.ByteTransforms.Strip(File.ReadAllBytes(archive))));
        using var entry = new StreamReader(zip.GetEntry("gen/net/protocol.pb")!.Open());
        // The descriptor is binary, but protobuf stores file and message names as plain
        // characters, so a text search finds them.
        string descriptor = entry.ReadToEnd();
        Assert.Contains("chat.proto", descriptor);
        Assert.Contains("Tick", descriptor);

        File.WriteAllText(project.File("proto/clock.proto"), "syntax = \"proto3\";\nmessage Tick { nope }\n");
        // The output folder still holds the good archive from the first build; a broken proto must
        // fail all the same and name its file.
        var error = Assert.Throws<PackException>(() => Build(project, project.Out("pkg")));
        Assert.Contains("clock.proto", error.Message);
    }

    /// <summary>
    /// The refused names are, in order: a rooted path, a parent step, a drive letter, a backslash,
    /// an empty segment and an empty name. An accepted name comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Bundles/Android/a", true)]
    [InlineData("/etc/passwd", false)]
    [InlineData("Bundles/../../x", false)]
    [InlineData("C:/x", false)]
    [InlineData("a\\b", false)]
    [InlineData("a//b", false)]
    [InlineData("", false)]
    public void Only_safe_relative_names_reach_a_list(string name, bool safe)
    {
        if (safe)
            Assert.Equal(name, ListNames.Check(name, "test"));
        else
            Assert.Throws<PackException>(() => ListNames.Check(name, "test"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Publish_lays_out_the_content_host_tree(bool preRelease)
    {
        using var project = new SampleProject();
        Build(project, project.Out("pkg"));
        // Publish works on a finished package and returns the number of files in its list; the
        // target folder is named after the package version, 1.0.0.
        int count = Publisher.Publish(project.Out("pkg"), project.Out("host"), "Android", preRelease, TextWriter.Null);
        string root = project.Out("host/1.0.0");
        var list = VersionList.Decode(File.ReadAllBytes(Path.Combine(root, "Bundles/Android/version_list")));
        Assert.Equal(count, list.Count);
        Assert.All(list, e => Assert.True(File.Exists(Path.Combine(root, e.Name))));
        Assert.Equal(preRelease, File.Exists(Path.Combine(root, "Bundles/Android/version_list.1.0.0")));
        // A pre-release also gets a copy of each listed file with its MD5 appended, as in
        // data/data.<md5>, and of the list with the version appended. An ordinary publish must
        // have none of them.
        Assert.All(list, e => Assert.Equal(preRelease, File.Exists(Path.Combine(root, e.Name + "." + e.Md5))));
    }

    /// <summary>
    /// 0 is success, 2 a wrong command line (no command, unknown option), and 1 a well-formed
    /// command whose work failed, here for a missing folder.
    /// </summary>
    [Theory]
    [InlineData("", 2)]
    [InlineData("build {project} --out {out} --quiet", 0)]
    [InlineData("build {project} --bogus", 2)]
    [InlineData("build {project}/missing --out {out}", 1)]
    [InlineData("publish {out}/none --host {out}/host", 1)]
    public void Exit_codes_tell_a_build_script_what_happened(string arguments, int code)
    {
        using var project = new SampleProject();
        string tool = Path.Combine(AppContext.BaseDirectory, "norvik-pack.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(tool);
        foreach (string arg in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            start.ArgumentList.Add(arg.Replace("{project}", project.Root).Replace("{out}", project.Out("pkg")));
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(code, process.ExitCode);
    }

    /// <summary>
    /// The build's progress: plain "[n/total] name" lines when the error stream is a file or a pipe, a
    /// bar when it is a terminal (here a pseudo-terminal from util-linux's script), nothing with --quiet.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_build_shows_a_bar_on_a_terminal_and_plain_lines_otherwise(bool terminal, bool quiet)
    {
        using var project = new SampleProject();
        string command = $"dotnet '{Path.Combine(AppContext.BaseDirectory, "norvik-pack.dll")}' build '{project.Root}' --out '{project.Out("pkg")}'" + (quiet ? " --quiet" : "");
        var start = terminal ? new ProcessStartInfo("script") : new ProcessStartInfo("sh");
        // For script, -q drops its own messages, -e passes on the exit code of the command and -c
        // names the command; the recording goes to /dev/null. Without -e the exit code check below
        // would say nothing about the build.
        foreach (var arg in terminal ? new[] { "-qec", command, "/dev/null" } : ["-c", command])
            start.ArgumentList.Add(arg);
        start.RedirectStandardOutput = start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        // Standard output is read in the background while standard error is read here, so neither
        // pipe can fill up and stall the child.
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);

        // A pseudo-terminal merges both streams of the child into script's standard output; with
        // plain pipes the progress is on standard error.
        string shown = terminal ? output.Result : errors;
        Assert.Contains("version 1.0.0:", output.Result);
        // Multiline lets ^ match at the start of any line. Only the first case, no terminal and
        // not quiet, expects a match.
        Assert.Equal(!terminal && !quiet, System.Text.RegularExpressions.Regex.IsMatch(shown, @"^\[1/\d+\] ", System.Text.RegularExpressions.RegexOptions.Multiline));
        Assert.Equal(terminal, shown.Contains('\u2501') && shown.Contains("100%"));
    }
}
