using Spectre.Console;

namespace Norvik.Pack;

/// <summary>
/// How a build shows its steps on the error stream: a progress bar on a terminal, one plain line a
/// step when the stream goes to a file or a pipe (build logs, CI), nothing with --quiet.
/// </summary>
public static class BuildProgress
{
    public static T Run<T>(bool quiet, Func<IProgress<PackStep>?, T> build)
    {
        if (quiet)
            return build(null);
        if (Console.IsErrorRedirected)
            return build(new Lines());
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(Console.Error) });
        return console.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn())
            .Start(context =>
            {
                var task = context.AddTask("packing");
                var result = build(new Bar(task));
                task.Description = "packed";
                task.Value = task.MaxValue;
                return result;
            });
    }

    private sealed class Lines : IProgress<PackStep>
    {
        public void Report(PackStep value) => Console.Error.WriteLine(value.ToString());
    }

    private sealed class Bar(ProgressTask task) : IProgress<PackStep>
    {
        public void Report(PackStep value)
        {
            task.MaxValue = value.Total;
            task.Value = value.Done - 1;
            task.Description = Markup.Escape(value.Name);
        }
    }
}
