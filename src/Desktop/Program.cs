using Roomrise.Desktop.Cli;
using Roomrise.Desktop.Session;
using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Hosting;
using Roomrise.Engine.Storage;

namespace Roomrise.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLineOptions options;
        try
        {
            options = CommandLineOptions.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine("roomrise: " + e.Message);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLineOptions.Usage);
            return 0;
        }

        var contentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        GameSession session;
        try
        {
            session = GameSession.Start(options.DataDir, options.Seed, contentRoot);
        }
        catch (Exception e) when (e is DataFolderUnavailableException or StoreUnavailableException or InvalidDataException)
        {
            Console.Error.WriteLine("roomrise: " + e.Message);
            return 1;
        }

        using (session)
        {
            if (options.Headless) RunHeadless(session, options.Frames ?? 0);
            else
            {
                Console.Error.WriteLine("roomrise: the window is not available in this build yet; run with --headless --frames N.");
                return 1;
            }
            if (options.ReportPath is not null) SessionReport.Of(session).WriteTo(options.ReportPath);
        }
        return 0;
    }

    private static void RunHeadless(GameSession session, int frames) => new HeadlessHost(session.World).RunFrames(frames);
}
