/*
 * Keeps text secrets as items in the desktop's keyring, found again by their attributes. OpenAsync
 * is the way to an instance: it connects, opens a session and looks up the default collection, and
 * the two object paths it stores are what later calls rely on. Reading and deleting both start
 * from SearchAsync, while storing goes straight to the collection. Each call pairs a method that
 * builds the message with a lambda that reads the reply, and both must follow the D-Bus signature
 * field by field. OpenAsync turns the failures it expects into null; the other methods let theirs
 * reach the caller.
 */
using System.Text;
using Tmds.DBus.Protocol;

namespace Kolvane.Desktop.Ports;

/// <summary>
/// The few calls of the freedesktop Secret Service the game needs, over D-Bus. Every call is asynchronous and runs
/// off the frame thread; the caller bounds how long it waits.
/// </summary>
public sealed class SecretService : ISecretKeyring
{
    private const string Bus = "org.freedesktop.secrets";
    private const string ServicePath = "/org/freedesktop/secrets";
    private const string ServiceInterface = "org.freedesktop.Secret.Service";
    private const string CollectionInterface = "org.freedesktop.Secret.Collection";
    private const string ItemInterface = "org.freedesktop.Secret.Item";
    private const string PropertiesInterface = "org.freedesktop.DBus.Properties";

    private readonly DBusConnection connection;
    /// <summary>
    /// Secrets are passed within this session: GetSecret and CreateItem both name it.
    /// </summary>
    private ObjectPath session;
    /// <summary>
    /// Where StoreAsync creates items. Searches do not use it, since they ask the service and not
    /// one collection.
    /// </summary>
    private ObjectPath collection;

    private SecretService(DBusConnection connection) => this.connection = connection;

    /// <summary>
    /// Connects to the bus, opens a session and finds the default collection, which must be unlocked (the game never
    /// asks the desktop to show an unlock prompt). Null when any of it fails.
    /// </summary>
    public static async Task<SecretService?> OpenAsync(string? busAddress)
    {
        if (string.IsNullOrEmpty(busAddress))
        {
            return null;
        }

        var connection = new DBusConnection(busAddress);
        // Built before connecting, so that the failure paths below can release the connection
        // through Dispose.
        var service = new SecretService(connection);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            // The secret crosses only the local bus to the keyring, as with every Secret Service client that uses "plain".
            service.session = await connection.CallMethodAsync(service.OpenSessionMessage(),
                (Message m, object? _) =>
                {
                    var r = m.GetBodyReader();
                    // The reply holds a variant and then the session path; the variant has to be
                    // read, though unused, to bring the reader to the path.
                    r.ReadVariantValue();
                    return r.ReadObjectPath();
                }).ConfigureAwait(false);
            service.collection = await connection.CallMethodAsync(service.ReadAliasMessage("default"),
                (Message m, object? _) => m.GetBodyReader().ReadObjectPath()).ConfigureAwait(false);
            // The path "/" is the service's way of saying that no collection has this alias. It is
            // tested first, as there is then no collection to ask for its Locked property.
            if (service.collection.ToString() == "/" || await service.IsLockedAsync(service.collection).ConfigureAwait(false))
            {
                Kolvane.Platform.GameLog.Info("Credentials: the desktop keyring has no unlocked default collection");
                service.Dispose();
                return null;
            }

            return service;
        }
        catch (Exception ex) when (ex is DBusExceptionBase or IOException or InvalidOperationException or ArgumentException
                                       or System.Net.Sockets.SocketException or NotSupportedException)
        {
            // A desktop without a keyring is an expected case, so this is logged as information
            // and the caller only sees null.
            Kolvane.Platform.GameLog.Info("Credentials: the desktop keyring cannot be used (" + ex.GetType().Name + ": " + ex.Message + ")");
            service.Dispose();
            return null;
        }
    }

    /// <summary>Every unlocked item with these attributes: its "key" attribute and its secret.</summary>
    public async Task<Dictionary<string, string>> ReadAllAsync(IReadOnlyDictionary<string, string> attributes)
    {
        var items = await SearchAsync(attributes).ConfigureAwait(false);
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            // Each item costs up to two round trips, one for its attributes and one for its
            // secret, so the time grows with the number of matches.
            var key = await connection.CallMethodAsync(GetPropertyMessage(item, ItemInterface, "Attributes"),
                (Message m, object? _) =>
                {
                    var v = m.GetBodyReader().ReadVariantValue();
                    // The property arrives as a variant holding a dictionary, which is walked
                    // entry by entry for the one named "key".
                    for (var i = 0; i < v.Count; i++)
                    {
                        var entry = v.GetDictionaryEntry(i);
                        if (entry.Key.GetString() == "key")
                        {
                            return entry.Value.GetString();
                        }
                    }

                    return null;
                }).ConfigureAwait(false);
            if (key is null)
            {
                // An item without a "key" attribute could not be named in the result, so its
                // secret is not even fetched.
                continue;
            }

            var secret = await connection.CallMethodAsync(GetSecretMessage(item),
                (Message m, object? _) =>
                {
                    var r = m.GetBodyReader();
                    // The secret is a struct of session path, parameters, value and content type.
                    // Structs start on an 8-byte boundary, and the first two fields are read only
                    // to reach the value; the content type after it is left unread.
                    r.AlignStruct();
                    r.ReadObjectPath();
                    r.ReadArrayOfByte();
                    return Encoding.UTF8.GetString(r.ReadArrayOfByte());
                }).ConfigureAwait(false);
            // If two items carry the same "key", the one later in the search result wins.
            result[key] = secret;
        }

        return result;
    }

    /// <summary>Writes the secret into the default collection, replacing an item with the same attributes.</summary>
    public async Task StoreAsync(string label, IReadOnlyDictionary<string, string> attributes, string secret)
    {
        var prompt = await connection.CallMethodAsync(CreateItemMessage(label, attributes, Encoding.UTF8.GetBytes(secret)),
            (Message m, object? _) =>
            {
                var r = m.GetBodyReader();
                // The reply is the new item's path followed by a prompt path; only the second
                // matters here.
                r.ReadObjectPath();
                return r.ReadObjectPath();
            }).ConfigureAwait(false);
        // A path other than "/" means the item is not stored until the user answers a prompt,
        // which the game does not show, so the caller gets an exception instead of a false
        // success.
        if (prompt.ToString() != "/")
        {
            throw new InvalidOperationException("the keyring asked for a prompt");
        }
    }

    public async Task DeleteAsync(IReadOnlyDictionary<string, string> attributes)
    {
        // An item matches when it has at least the given attributes, so passing fewer of them
        // deletes more items. No match means nothing to do.
        foreach (var item in await SearchAsync(attributes).ConfigureAwait(false))
        {
            await connection.CallMethodAsync(DeleteMessage(item), (Message m, object? _) => m.GetBodyReader().ReadObjectPath())
                .ConfigureAwait(false);
        }
    }

    public void Dispose() => connection.Dispose();

    private async Task<bool> IsLockedAsync(ObjectPath path) =>
        await connection.CallMethodAsync(GetPropertyMessage(path, CollectionInterface, "Locked"),
            (Message m, object? _) => m.GetBodyReader().ReadVariantValue().GetBool()).ConfigureAwait(false);

    /// <summary>
    /// SearchItems answers with two arrays, the unlocked items and then the locked ones. Only the
    /// first is read, so locked items are neither returned nor deleted.
    /// </summary>
    private async Task<ObjectPath[]> SearchAsync(IReadOnlyDictionary<string, string> attributes) =>
        await connection.CallMethodAsync(SearchItemsMessage(attributes),
            (Message m, object? _) => m.GetBodyReader().ReadArrayOfObjectPath()).ConfigureAwait(false);

    private MessageBuffer OpenSessionMessage()
    {
        using var w = connection.GetMessageWriter();
        // The signature must list exactly what is written after it: here a string, then a variant.
        w.WriteMethodCallHeader(destination: Bus, path: ServicePath, @interface: ServiceInterface, signature: "sv", member: "OpenSession");
        w.WriteString("plain");
        w.WriteVariantString("");
        return w.CreateMessage();
    }

    private MessageBuffer ReadAliasMessage(string alias)
    {
        using var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(destination: Bus, path: ServicePath, @interface: ServiceInterface, signature: "s", member: "ReadAlias");
        w.WriteString(alias);
        return w.CreateMessage();
    }

    private MessageBuffer SearchItemsMessage(IReadOnlyDictionary<string, string> attributes)
    {
        // Not a using declaration, because such a variable is read-only and could not be passed by
        // ref to WriteAttributes.
        var w = connection.GetMessageWriter();
        try
        {
            w.WriteMethodCallHeader(destination: Bus, path: ServicePath, @interface: ServiceInterface, signature: "a{ss}", member: "SearchItems");
            WriteAttributes(ref w, attributes);
            return w.CreateMessage();
        }
        finally
        {
            w.Dispose();
        }
    }

    private MessageBuffer GetPropertyMessage(ObjectPath path, string iface, string name)
    {
        using var w = connection.GetMessageWriter();
        // Properties are read through the standard Properties interface on the object itself; the
        // interface that owns the property goes along as the first argument.
        w.WriteMethodCallHeader(destination: Bus, path: path.ToString(), @interface: PropertiesInterface, signature: "ss", member: "Get");
        w.WriteString(iface);
        w.WriteString(name);
        return w.CreateMessage();
    }

    private MessageBuffer GetSecretMessage(ObjectPath item)
    {
        using var w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(destination: Bus, path: item.ToString(), @interface: ItemInterface, signature: "o", member: "GetSecret");
        w.WriteObjectPath(session);
        return w.CreateMessage();
    }

    private MessageBuffer CreateItemMessage(string label, IReadOnlyDictionary<string, string> attributes, byte[] secret)
    {
        var w = connection.GetMessageWriter();
        try
        {
            w.WriteMethodCallHeader(destination: Bus, path: collection.ToString(), @interface: CollectionInterface,
                signature: "a{sv}(oayays)b", member: "CreateItem");
            // The properties dictionary a{sv} has two entries, the label and the attributes, with
            // full interface names as keys.
            var props = w.WriteDictionaryStart();
            w.WriteDictionaryEntryStart();
            w.WriteString(ItemInterface + ".Label");
            w.WriteVariantString(label);
            w.WriteDictionaryEntryStart();
            w.WriteString(ItemInterface + ".Attributes");
            // A variant is its signature followed by its value; this one is written by hand
            // because its value is itself a dictionary.
            w.WriteSignature("a{ss}");
            WriteAttributes(ref w, attributes);
            w.WriteDictionaryEnd(props);
            // The same four fields in the same order as ReadAllAsync takes them apart: session,
            // parameters, value, content type.
            w.WriteStructureStart();
            w.WriteObjectPath(session);
            w.WriteArray(Array.Empty<byte>());
            w.WriteArray(secret);
            w.WriteString("text/plain; charset=utf8");
            // The replace flag: with true, an item with equal attributes is overwritten rather
            // than joined by a second one.
            w.WriteBool(true);
            return w.CreateMessage();
        }
        finally
        {
            w.Dispose();
        }
    }

    private MessageBuffer DeleteMessage(ObjectPath item)
    {
        using var w = connection.GetMessageWriter();
        // No signature, since Delete takes no arguments.
        w.WriteMethodCallHeader(destination: Bus, path: item.ToString(), @interface: ItemInterface, member: "Delete");
        return w.CreateMessage();
    }

    /// <summary>
    /// The writer comes by ref because it carries the write position; writing to a copy would leave
    /// the caller's writer behind.
    /// </summary>
    private static void WriteAttributes(ref MessageWriter w, IReadOnlyDictionary<string, string> attributes)
    {
        var dict = w.WriteDictionaryStart();
        foreach (var (k, v) in attributes)
        {
            w.WriteDictionaryEntryStart();
            w.WriteString(k);
            w.WriteString(v);
        }

        // Closing the dictionary with the token from its start fills in the array's length, so it
        // must come after the last entry.
        w.WriteDictionaryEnd(dict);
    }
}
