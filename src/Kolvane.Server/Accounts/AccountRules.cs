namespace Kolvane.Server.Accounts;

/// <summary>What the server accepts as user name, e-mail address and password at registration.</summary>
public static class AccountRules
{
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 256;

    /// <summary>The form names and addresses are looked up by: letter case does not count.</summary>
    public static string Key(string text) => text.Trim().ToUpperInvariant();

    /// <summary>
    /// True for a key that some account may hold. No stored name or address has a NUL character, and
    /// PostgreSQL refuses one in a query, so such a key is answered without asking the database.
    /// </summary>
    public static bool CanMatch(string key) => key.Length > 0 && !key.Contains('\0');

    /// <summary>3 to 32 letters, digits, '.', '_' or '-'; no '@', so a login text is never both a name and an address.</summary>
    public static string? CheckUserName(string name)
    {
        if (name.Length is < 3 or > 32)
        {
            return "Username must be 3 to 32 characters long";
        }

        return name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')
            ? null
            : "Username may contain only letters, digits, '.', '_' and '-'";
    }

    public static string? CheckEmail(string email)
    {
        var at = email.IndexOf('@');
        var valid = email.Length is >= 3 and <= 254
            && at > 0 && at == email.LastIndexOf('@') && at < email.Length - 1
            && !email.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c is '<' or '>' or ',' or ';' or '"');
        return valid ? null : "Invalid e-mail address";
    }

    /// <summary>
    /// Length is the only composition rule; a password is refused when it is among the most common ones, when it
    /// is the account's own name or address, or when it holds characters no keyboard types.
    /// </summary>
    public static string? CheckPassword(string password, string userName, string email)
    {
        if (password.Length is < MinPasswordLength or > MaxPasswordLength)
        {
            return $"Password must be {MinPasswordLength} to {MaxPasswordLength} characters long";
        }

        if (password.Any(char.IsControl))
        {
            return "Password must not contain control characters";
        }

        var key = Key(password);
        if (key == Key(userName) || key == Key(email))
        {
            return "Password must not be the username or the e-mail address";
        }

        return CommonPasswords.Contains(password) || CommonPasswords.Contains(password.Trim())
            ? "This password is too common; choose another"
            : null;
    }
}
