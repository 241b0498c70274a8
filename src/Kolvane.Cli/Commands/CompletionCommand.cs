using System.CommandLine;

namespace Kolvane.Cli.Commands;

/// <summary>completion bash: prints the bash completion of both programs; each asks its own parser what fits.</summary>
public static class CompletionCommand
{
    public static Command Create(CliContext context)
    {
        var shell = new Argument<string>("SHELL") { Description = "the shell (bash)" };
        shell.AcceptOnlyFromAmong("bash");
        var command = new Command("completion", "Prints the shell completion script (for ~/.bashrc or bash-completion).") { shell };
        command.SetAction(_ =>
        {
            context.Output.Write(BashScript("kolvane-cli") + BashScript("kolvane"));
            return 0;
        });
        return command;
    }

    /// <summary>
    /// A bash completion for <paramref name="program"/>: the parser's suggest directive gets the line and the cursor
    /// and answers one candidate a line.
    /// </summary>
    public static string BashScript(string program)
    {
        var function = "_" + program.Replace('-', '_');
        return $$"""
            {{function}}() {
              local IFS=$'\n'
              local candidates
              candidates=$("{{program}}" "[suggest:${COMP_POINT}]" "${COMP_LINE}" 2>/dev/null) || return 0
              COMPREPLY=($(compgen -W "$candidates" -- "${COMP_WORDS[COMP_CWORD]}"))
            }
            complete -o default -F {{function}} {{program}}

            """.Replace("\r\n", "\n");
    }
}
