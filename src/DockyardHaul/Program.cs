namespace DockyardHaul.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out string? error, out bool helpShown);
        if (helpShown) return 0;
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return CommandLine.UsageExitCode;
        }

        using var app = new GameApp(options);
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            app.RequestStop();
        };
        app.LoadFirstScene();
        app.RunHeadless();
        app.Finish();
        return 0;
    }
}
