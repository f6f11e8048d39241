namespace Korvessa.Engine.Tests.IO;

/// <summary>The jobs a child process can do (see <see cref="ChildProcess"/>).</summary>
internal static class ChildJobs
{
    public static int Run(string job, string argument)
    {
        switch (job)
        {
            case "prefs-writer":
                // Rewrites a large store without end until killed; prints once the first save is done.
                PreferenceStore.Open(argument);
                var padding = new string('x', 2000);
                for (var round = 0; ; round++)
                {
                    for (var i = 0; i < 200; i++) PreferenceStore.SetString("key" + i, padding + round);
                    PreferenceStore.SetInt("round", round);
                    PreferenceStore.Save();
                    if (round == 0) Console.WriteLine("saved");
                }

            default:
                Console.Error.WriteLine("unknown job " + job);
                return 2;
        }
    }
}
