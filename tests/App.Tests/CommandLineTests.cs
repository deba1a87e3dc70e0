/*
 * Checks the command line from outside, by running the program as a child process and reading its
 * exit code and output. Each refused run is a table row whose placeholders a Folders instance
 * turns into real paths, in the arguments, the environment and the expected message alike, so all
 * three agree. The help test also calls Options directly, to hold the help text and the parser
 * together. Folders lives for one row and removes its temporary tree on disposal.
 */
namespace App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Arguments and environment (NAME=value, or NAME= to remove it) of a run that must be refused, its exit
    /// code and a text its message holds. {file} is a plain file, {readonly} a folder this user cannot
    /// write to, {dir} a usable data folder.
    /// </summary>
    public static readonly TheoryData<string, string, int, string> RefusedRuns = new()
    {
        { "--headless --frames abc", "", 2, "--frames needs a whole number" },
        { "--headless --frames", "", 2, "--frames needs a whole number" },
        { "--headless --frames 2.5", "", 2, "--frames needs a whole number" },
        { "--headless --frames 0", "", 2, "--frames needs a whole number above zero" },
        { "--headless --frames -5", "", 2, "--frames needs a whole number above zero" },
        { "--screenshot a.png --screenshot-frame soon", "", 2, "--screenshot-frame needs a whole number" },
        { "--screenshot a.png --frames 10 --screenshot-frame 20", "", 2, "--screenshot-frame 20 comes after the last frame" },
        { "--screenshot-frame 5", "", 2, "--screenshot-frame needs --screenshot" },
        { "--headless --screenshot a.png", "", 2, "--screenshot needs a window" },
        { "--headless --backend ftp://example.org", "", 2, "--backend needs an http or https address" },
        { "--headless --data-dir --frames 3", "", 2, "--data-dir needs a folder" },
        { "--headless --warp", "", 2, "unknown option --warp" },
        { "--headless --data-dir {empty}", "", 2, "--data-dir needs a folder, not an empty name" },
        { "--headless --data-dir {file}", "", 1, "the data folder {file} (set by --data-dir) cannot be used: it is a file" },
        { "--headless --data-dir {file}/save", "", 1, "the data folder {file}/save (set by --data-dir) cannot be used: it cannot be created" },
        { "--headless --data-dir {readonly}", "", 1, "the data folder {readonly} (set by --data-dir) cannot be used: it is read-only" },
        { "--headless", "KZ_DATA_DIR={file}", 1, "the data folder {file} (set by KZ_DATA_DIR) cannot be used: it is a file" },
        { "--headless", "KZ_DATA_DIR= XDG_DATA_HOME={file}", 1, "the data folder {file}/KelvanZorra (under XDG_DATA_HOME) cannot be used" },
        { "--data-dir {dir} --frames 3", "DISPLAY=", 1, "no display found (DISPLAY is not set): the window needs one; --headless runs without a display" },
        { "--data-dir {dir} --frames 3", "DISPLAY=:1017", 1, "no display found (DISPLAY=:1017 does not answer)" },
    };

    [Theory]
    [MemberData(nameof(RefusedRuns))]
    public void RefusedRunsSayWhyAndExitWithAnError(string args, string environment, int exitCode, string message)
    {
        using var folders = new Folders();
        var (code, output) = AppProcess.Run(folders.Expand(args), folders.EnvironmentOf(environment));
        // Assert.True is used for its message: a failure shows the program's whole output beside
        // the code.
        Assert.True(code == exitCode, $"exit code {code}: {output}");
        Assert.Contains(folders.Fill(message), output);
        // Lines of a .NET stack trace begin this way, so a refusal must be a plain message and not
        // an escaped exception.
        Assert.DoesNotContain("   at ", output);
        // Folders names this directory without creating it, so a Player folder here can only come
        // from the run.
        Assert.False(Directory.Exists(Path.Combine(folders.Dir, "Player")), "a refused run wrote a save");
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        var (code, output) = AppProcess.Run("--help");
        Assert.Equal(0, code);
        // The space after --screenshot matters: without it, --screenshot-frame alone would satisfy
        // the check.
        foreach (var option in new[] { "--data-dir", "--backend", "--headless", "--frames", "--until-menu", "--screenshot ", "--screenshot-frame", "--help", "Ctrl+C" })
            Assert.Contains(option, output);
        // Every option the help names is one the program takes.
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(Options.HelpText, @"(?<![\w-])--[a-z-]+"))
        {
            // Each option is parsed alone, without its value, so an exception about a missing
            // value is expected and accepted. Only "unknown option" fails the test; no exception
            // at all counts as false and passes.
            var ex = Record.Exception(() => Options.Parse(new[] { m.Value }));
            Assert.False(ex?.Message.StartsWith("unknown option", StringComparison.Ordinal) ?? false, m.Value);
        }
    }

    private sealed class Folders : IDisposable
    {
        /// <summary>
        /// A new name per instance keeps one row's folders apart from another's.
        /// </summary>
        private readonly string root = Path.Combine(Path.GetTempPath(), "kz-cli-" + Guid.NewGuid().ToString("N"));

        public Folders()
        {
            Directory.CreateDirectory(root);
            File.WriteAllText(FilePath, "not a folder");
            // A privileged user gets /sys as the read-only folder, so none is made here, and Unix
            // file modes cannot be set on Windows.
            if (!Environment.IsPrivilegedProcess && !OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(ReadOnly);
                // Read and execute still let the folder be listed and entered; the missing write
                // bit stops anything being created in it.
                File.SetUnixFileMode(ReadOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            }
        }

        public string Dir => Path.Combine(root, "data");
        private string FilePath => Path.Combine(root, "plain.txt");
        // Permissions do not stop the superuser; /sys is not writable even for it.
        private string ReadOnly => Environment.IsPrivilegedProcess ? "/sys" : Path.Combine(root, "locked");

        public string Fill(string text) =>
            text.Replace("{file}", FilePath).Replace("{readonly}", ReadOnly).Replace("{dir}", Dir);

        /// <summary>
        /// Splitting comes before filling, so a temporary path with spaces stays one argument. As
        /// empty pieces are dropped, an empty argument has to be spelled {empty}: "--data-dir
        /// {empty}" becomes "--data-dir" and "".
        /// </summary>
        public string[] Expand(string args) =>
            args.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a == "{empty}" ? "" : Fill(a)).ToArray();

        /// <summary>
        /// XDG_DATA_HOME points below the root by default, so data written there goes when the root
        /// is deleted. Assignments are applied afterwards and override both defaults.
        /// </summary>
        public Dictionary<string, string?> EnvironmentOf(string assignments)
        {
            // The runs start from no data folder setting of their own, so the one named is the one used.
            var env = new Dictionary<string, string?> { ["KZ_DATA_DIR"] = null, ["XDG_DATA_HOME"] = Path.Combine(root, "xdg") };
            foreach (var pair in assignments.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // Splits at the first equals sign, so a value may contain more; a piece without
                // one would throw. "KZ_DATA_DIR= XDG_DATA_HOME={file}" gives KZ_DATA_DIR null,
                // which AppProcess.Start removes from the child's environment, and XDG_DATA_HOME
                // the path of plain.txt.
                var (name, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
                env[name] = value.Length == 0 ? null : Fill(value);
            }
            return env;
        }

        public void Dispose()
        {
            // Write access is restored first, since entries in a folder without it cannot be
            // deleted. The existence check covers privileged runs, which have no locked folder.
            if (!OperatingSystem.IsWindows() && Directory.Exists(Path.Combine(root, "locked"))) File.SetUnixFileMode(Path.Combine(root, "locked"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(root, true);
        }
    }
}
