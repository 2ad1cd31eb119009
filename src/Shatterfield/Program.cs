namespace Shatterfield;

public static class Program
{
    public static int Main(string[] args)
    {
        KeepTheSettingsFolderWhereItWasNamed();
        if (!ShellOptions.TryParse(args, out ShellOptions options, out string error))
        {
            Console.Error.WriteLine($"Shatterfield: {error}");
            Console.Error.WriteLine(ShellOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(ShellOptions.Usage);
            return 0;
        }
        return new GameShell(options).Run();
    }

    /// <summary>
    /// A relative SHATTERFIELD_CONFIG_DIR means the folder the game was started in; it is made absolute
    /// now, before the game moves its working directory to the scratch folder.
    /// </summary>
    private static void KeepTheSettingsFolderWhereItWasNamed()
    {
        const string variable = "SHATTERFIELD_CONFIG_DIR";
        string? folder = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(folder) && !Path.IsPathRooted(folder))
            Environment.SetEnvironmentVariable(variable, Path.GetFullPath(folder));
    }
}
