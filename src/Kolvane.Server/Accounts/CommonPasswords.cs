namespace Kolvane.Server.Accounts;

/// <summary>
/// The 10 000 most common passwords (lower-case), shipped inside the server; scripts/make-common-passwords.sh
/// says where they come from. A password is common whatever its letter case.
/// </summary>
public static class CommonPasswords
{
    private static readonly Lazy<HashSet<string>> passwords = new(Load);

    public static int Count => passwords.Value.Count;

    public static bool Contains(string password) => passwords.Value.Contains(password.ToLowerInvariant());

    private static HashSet<string> Load()
    {
        using var stream = typeof(CommonPasswords).Assembly.GetManifestResourceStream("Kolvane.Server.common-passwords.txt")
            ?? throw new InvalidOperationException("the list of common passwords is missing from the build");
        using var reader = new StreamReader(stream);
        var set = new HashSet<string>(StringComparer.Ordinal);
        while (reader.ReadLine() is { } line)
        {
            if (line.Length > 0)
            {
                set.Add(line);
            }
        }

        return set;
    }
}
