/*
 * Moves games between the panel and the share folder or the clipboard, using the mode, name field,
 * store, selection and messages that the presenter p holds. Sharing gets its text from TextToStore
 * and writes the file before it tries the clipboard. Pasting parses the clipboard text and hands
 * the game to onLoaded without touching the store. Both imports run through Import, which does
 * change the store: it takes a snapshot, adds the files, calls Persist, and only then moves the
 * selection and refreshes the tree.
 */
using Kolvane.Core.Exchange;
using Kolvane.Core.Localization;
using Kolvane.Core.Store;
using Kolvane.Platform;

namespace Kolvane.Core.GamesTree;

/// <summary>The exchange of games with the outside: share, export, import and the clipboard.</summary>
internal sealed class GamesTreeExchange(UserGamesTreePresenter p)
{
    /// <summary>
    /// Writes the game into the share folder and puts its text (the link, in the link format) on the clipboard.
    /// The file manager is not started: the message names the file and its folder.
    /// </summary>
    public void OnShare()
    {
        if (p.CurrentMode != UserGamesTreeMode.Save)
        {
            return;
        }

        // TextToStore returns null without a message when there is no provider, so that case gets
        // its answer here.
        if (p.jsonProvider is null)
        {
            p.ShowKey("msg.nothing_to_share_no_serializer");
            return;
        }

        // An empty name is allowed, because a base name is found for it below; the name rule
        // applies only to what was typed.
        var typed = (p.GetNameFieldValue?.Invoke() ?? string.Empty).Trim();
        if (typed.Length > 0 && GameNameRule.ProblemKey(typed) is { } problem)
        {
            p.Refuse(GameNameRule.Reason(problem), problem, "max", GameNameRule.MaxLength);
            return;
        }

        // Besides producing the text, this copies the message field into the current game. On null
        // it has already told the user why.
        var json = p.TextToStore();
        if (json is null)
        {
            return;
        }

        // First choice is the typed name, then the default, then a time stamp. A field holding "
        // Duel " gives "Duel"; an empty field with a default of only blanks gives the time stamp.
        var baseName = typed.Length > 0 ? typed
            : !string.IsNullOrWhiteSpace(p.DefaultShareBaseName) ? p.DefaultShareBaseName
            : UserGamesTreePresenter.TimeStamp();
        try
        {
            var path = GamePayloadFile.ExportPayloadJsonToShareFolder(json, baseName);
            var fileName = Path.GetFileName(path);
            var folder = Path.GetDirectoryName(path) ?? "";
            // Remembered before the clipboard is tried, so OnShowSharedFile can reveal the file
            // even when the copy fails.
            p.LastSharedFile = path;
            if (!CopyToClipboard(json))
            {
                p.ShowKey("msg.share_not_copied", "filename", fileName, "folder", folder);
                return;
            }

            // Text whose first character after white space is '{' counts as game text, anything
            // else as a link. Only the log line and the message depend on this.
            var link = !json.TrimStart().StartsWith('{');
            GameLog.Info("UserGames: shared " + fileName + (link ? " as a link" : " as game text"));
            p.ShowKey(link ? "msg.link_copied" : "msg.text_copied", "filename", fileName, "folder", folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            GameLog.Warning("UserGames: share failed: " + ex.GetType().Name);
            p.ShowKey("msg.share_failed", "detail", ex.Message);
        }
    }

    /// <summary>
    /// Does nothing when no file has been shared yet or the shared one has since gone from the
    /// disk.
    /// </summary>
    public void OnShowSharedFile()
    {
        if (p.LastSharedFile is not { } path || !File.Exists(path))
        {
            return;
        }

        bool shown;
        try
        {
            // A false result and an exception end the same way: a message naming the file and its
            // folder, so the user can find it by hand.
            shown = GameContext.Current.Ports.Shell.RevealFile(path);
        }
        catch (Exception ex)
        {
            GameLog.Warning("UserGames: the file manager failed: " + ex.GetType().Name);
            shown = false;
        }

        if (!shown)
        {
            p.ShowKey("msg.show_file_failed", "filename", Path.GetFileName(path), "folder", Path.GetDirectoryName(path) ?? "");
        }
    }

    // A clipboard that refuses or raises leaves the file written; the message says the text is not on it.
    private static bool CopyToClipboard(string text)
    {
        try
        {
            return GameContext.Current.Ports.Clipboard.SetText(text);
        }
        catch (Exception ex)
        {
            GameLog.Warning("UserGames: the clipboard did not take the game: " + ex.GetType().Name);
            return false;
        }
    }

    /// <summary>Only checks that there is something to export; exporting to a chosen file is not offered.</summary>
    public void OnExport()
    {
        if (p.CurrentMode != UserGamesTreeMode.Save)
        {
            return;
        }

        if (p.jsonProvider is null)
        {
            p.ShowKey("msg.nothing_to_export_no_serializer");
            return;
        }

        // The returned text is dropped. The call matters for the message it shows when there is
        // nothing to write, and it still copies the message field into the current game.
        p.TextToStore();
    }

    /// <summary>Importing from a chosen file is not offered; the share folder imports serve instead.</summary>
    public void OnImportFile()
    {
    }

    public void OnPasteFromClipboard()
    {
        if (p.CurrentMode != UserGamesTreeMode.Load)
        {
            return;
        }

        string? text;
        try
        {
            if (!PlatformGameIO.TryReadClipboard(out text, out var error))
            {
                GameLog.Info("UserGames: paste refused: " + (PlatformGameIO.LastReadProblem ?? "clipboard not readable"));
                // The reader's own error text is preferred; the general message stands in when it
                // gave none.
                p.Show(string.IsNullOrEmpty(error) ? HexLocalization.Get("msg.clipboard_denied") : error);
                return;
            }
        }
        catch (Exception ex)
        {
            GameLog.Warning("OnPasteFromClipboard failed: " + ex.Message);
            p.ShowKey("msg.could_not_read_clipboard");
            return;
        }

        // Called outside the try above, so trouble with the text itself is reported as an invalid
        // game and not as an unreadable clipboard.
        HandlePastedGameJson(text);
    }

    /// <summary>A text from the clipboard: loaded like a stored game when it is one.</summary>
    public void HandlePastedGameJson(string? text)
    {
        try
        {
            // Checked before parsing, so an oversized text costs no parse. A text of exactly
            // MaxPasteLength still goes on, and so does null, which is left to TryDeserialize.
            if (text is not null && text.Length > PlatformGameIO.MaxPasteLength)
            {
                GameLog.Info("UserGames: paste refused: text of " + text.Length + " characters is longer than a game can be");
                p.ShowKey("clipboard.no_kolvane");
                return;
            }

            if (!GameRecordIo.TryDeserialize(text, out var game, out var error) || game is null)
            {
                GameLog.Info("UserGames: paste refused: not a game text");
                p.Show(string.IsNullOrEmpty(error) ? HexLocalization.Get("msg.no_valid_game_clipboard") : error);
                return;
            }

            GameLog.Info("UserGames: pasted a game");
            // The panel is hidden before the game is handed over, in the same order as Load. A
            // pasted game has no path in the store, so ClipboardSourcePath is passed in its place.
            p.RequestHide?.Invoke();
            p.onLoaded?.Invoke(game, UserGamesTreePresenter.ClipboardSourcePath);
        }
        catch (Exception ex)
        {
            GameLog.Warning("HandlePastedGameJson failed: " + ex.Message);
            p.ShowKey("msg.no_valid_game_clipboard");
        }
    }

    public void OnImportLatest() => Import(latest: true);

    public void OnImportAll() => Import(latest: false);

    /// <summary>
    /// Shared body of both imports: latest takes one file from the share folder, otherwise all are
    /// taken. Either way the games land in the import folder, which is created when missing.
    /// </summary>
    internal void Import(bool latest)
    {
        if (!p.CheckGamesFolder())
        {
            return;
        }

        var importFolder = StringStoreOps.GetImportFolderPath();
        var snapshot = StoreSnapshot.Take(p.Store);
        try
        {
            if (!StringStoreOps.IsFolder(p.Store, importFolder))
            {
                StringStoreOps.CreateFolder(p.Store, importFolder);
                // The new folder is stored on its own, so it remains even when the share folder
                // turns out to hold nothing to import.
                if (!p.Persist(snapshot))
                {
                    return;
                }
                // Taken again now that the folder is stored. With the older snapshot, a failed
                // import would remove from memory a folder that storage still has.
                snapshot = StoreSnapshot.Take(p.Store);
            }

            string? newFile = null;
            var count = 0;
            if (latest)
            {
                newFile = GamePayloadFile.ImportLatestFromShareFolder(p.Store, importFolder);
                count = newFile is null ? 0 : 1;
            }
            else
            {
                count = GamePayloadFile.ImportAllFromShareFolder(p.Store, importFolder, out _);
            }

            // With nothing imported there is nothing to store, so Persist is skipped and the
            // selection stays as it was.
            if (count == 0)
            {
                p.ShowKey("msg.no_files_in", "path", GamePayloadFile.GetShareFolderPath());
                return;
            }

            // On refusal Persist has already restored the snapshot, shown the reason and asked for
            // a refresh.
            if (!p.Persist(snapshot))
            {
                return;
            }

            // After a single import newFile is selected and highlighted. After importing all,
            // newFile is null, which clears the selection and highlights the import folder
            // instead.
            p.CurrentParentPath = importFolder;
            p.SelectedFilePath = newFile;
            p.HighlightedPath = newFile ?? importFolder;
            p.ShowKey(latest ? "msg.imported" : "msg.imported_count", "path", newFile ?? importFolder, "count", count);
            p.RequestTreeRefresh?.Invoke();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // An exception can come after some files were already added, so the whole import is
            // undone in memory, back to the latest snapshot.
            snapshot.Restore();
            GameLog.Warning("UserGames: import failed: " + ex.GetType().Name);
            p.ShowKey("msg.import_failed", "detail", ex.Message);
            p.RequestTreeRefresh?.Invoke();
        }
    }
}
