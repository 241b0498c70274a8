/*
 * Carries games out to the share folder and in from the clipboard or that folder. Sharing writes
 * the text from TextToStore to a file, while a paste hands the parsed game straight to onLoaded
 * without adding it to the tree. Import is the path here that changes Store: it works under a
 * StoreSnapshot, passes that to Persist after each change, and restores it when an expected
 * exception comes.
 */
using Kolvane.Core.Exchange;
using Kolvane.Core.Localization;
using Kolvane.Core.Store;
using Kolvane.Platform;

namespace Kolvane.Core.GamesTree;

public sealed partial class UserGamesTreePresenter
{
    /// <summary>Writes the game into the share folder, puts its text on the clipboard and shows the file.</summary>
    public void OnShare()
    {
        if (CurrentMode != UserGamesTreeMode.Save)
        {
            return;
        }

        if (jsonProvider is null)
        {
            ShowKey("msg.nothing_to_share_no_serializer");
            return;
        }

        // A field of only blanks trims to nothing and counts as no name, so the fallback names
        // below take over. A typed name that breaks GameNameRule stops the share before a file is
        // written.
        var typed = (GetNameFieldValue?.Invoke() ?? string.Empty).Trim();
        if (typed.Length > 0 && GameNameRule.ProblemKey(typed) is { } problem)
        {
            Refuse(GameNameRule.Reason(problem), problem, "max", GameNameRule.MaxLength);
            return;
        }

        var json = TextToStore();
        if (json is null)
        {
            return;
        }

        // The first usable name wins: the typed one, then DefaultShareBaseName unless it is null
        // or blank, then a time stamp. An empty field with the default "abc" gives "abc".
        var baseName = typed.Length > 0 ? typed
            : !string.IsNullOrWhiteSpace(DefaultShareBaseName) ? DefaultShareBaseName
            : TimeStamp();
        try
        {
            var path = GamePayloadFile.ExportPayloadJsonToShareFolder(json, baseName);
            var fileName = Path.GetFileName(path);
            if (NativeFileShare.TryShareFile(path, ShareMimeType, null))
            {
                GameLog.Info("UserGames: shared " + fileName);
                ShowKey("msg.choose_app_share", "filename", fileName);
                return;
            }

            var reason = NativeFileShare.LastError;
            // Reached only when TryShareFile returned false: the clipboard is the second way out,
            // and the message gives the platform's reason, or a general text when that is empty.
            PlatformGameIO.CopyPayloadToClipboard(path);
            ShowKey("msg.share_failed_reason", "reason",
                string.IsNullOrEmpty(reason) ? HexLocalization.Get("msg.unknown_error") : reason);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            GameLog.Warning("UserGames: share failed: " + ex.GetType().Name);
            ShowKey("msg.share_failed", "detail", ex.Message);
        }
    }

    /// <summary>Only checks that there is something to export; exporting to a chosen file is not offered.</summary>
    public void OnExport()
    {
        if (CurrentMode != UserGamesTreeMode.Save)
        {
            return;
        }

        if (jsonProvider is null)
        {
            ShowKey("msg.nothing_to_export_no_serializer");
            return;
        }

        TextToStore();
    }

    /// <summary>Importing from a chosen file is not offered; the share folder imports serve instead.</summary>
    public void OnImportFile()
    {
    }

    public void OnPasteFromClipboard()
    {
        if (CurrentMode != UserGamesTreeMode.Load)
        {
            return;
        }

        string? text;
        try
        {
            // Reading can fail by a false result or by an exception, and both end here with a
            // message; only a text that was read goes on to HandlePastedGameJson.
            if (!PlatformGameIO.TryReadClipboard(out text, out var error))
            {
                GameLog.Info("UserGames: paste refused: " + (PlatformGameIO.LastReadProblem ?? "clipboard not readable"));
                Show(string.IsNullOrEmpty(error) ? HexLocalization.Get("msg.clipboard_denied") : error);
                return;
            }
        }
        catch (Exception ex)
        {
            GameLog.Warning("OnPasteFromClipboard failed: " + ex.Message);
            ShowKey("msg.could_not_read_clipboard");
            return;
        }

        HandlePastedGameJson(text);
    }

    /// <summary>A text from the clipboard: loaded like a stored game when it is one.</summary>
    public void HandlePastedGameJson(string? text)
    {
        try
        {
            // The length is tested before parsing, so an oversized text never reaches
            // TryDeserialize. A text of exactly MaxPasteLength still goes on, and so does null.
            if (text is not null && text.Length > PlatformGameIO.MaxPasteLength)
            {
                GameLog.Info("UserGames: paste refused: text of " + text.Length + " characters is longer than a game can be");
                ShowKey("clipboard.no_kolvane");
                return;
            }

            if (!GameRecordIo.TryDeserialize(text, out var game, out var error) || game is null)
            {
                GameLog.Info("UserGames: paste refused: not a game text");
                Show(string.IsNullOrEmpty(error) ? HexLocalization.Get("msg.no_valid_game_clipboard") : error);
                return;
            }

            GameLog.Info("UserGames: pasted a game");
            // The panel is asked to hide before the game is handed over, so whatever onLoaded does
            // comes after that request.
            RequestHide?.Invoke();
            onLoaded?.Invoke(game, ClipboardSourcePath);
        }
        catch (Exception ex)
        {
            GameLog.Warning("HandlePastedGameJson failed: " + ex.Message);
            ShowKey("msg.no_valid_game_clipboard");
        }
    }

    public void OnImportLatest() => Import(latest: true);

    public void OnImportAll() => Import(latest: false);

    private void Import(bool latest)
    {
        if (!CheckGamesFolder())
        {
            return;
        }

        var importFolder = StringStoreOps.GetImportFolderPath();
        var snapshot = StoreSnapshot.Take(Store);
        try
        {
            if (!StringStoreOps.IsFolder(Store, importFolder))
            {
                StringStoreOps.CreateFolder(Store, importFolder);
                if (!Persist(snapshot))
                {
                    return;
                }
                // The folder is stored by now, so the undo point moves up to include it. With the
                // first snapshot, a failing import would drop the folder from memory while the
                // preferences still held it.
                snapshot = StoreSnapshot.Take(Store);
            }

            string? newFile = null;
            var count = 0;
            if (latest)
            {
                newFile = GamePayloadFile.ImportLatestFromShareFolder(Store, importFolder);
                count = newFile is null ? 0 : 1;
            }
            else
            {
                count = GamePayloadFile.ImportAllFromShareFolder(Store, importFolder, out _);
            }

            if (count == 0)
            {
                ShowKey("msg.no_files_in", "path", GamePayloadFile.GetShareFolderPath());
                return;
            }

            if (!Persist(snapshot))
            {
                return;
            }

            CurrentParentPath = importFolder;
            // After a latest import, selection and highlight go to the new file. After an import
            // of, say, 3 files newFile is null, so the file selection is cleared, the import
            // folder is highlighted and the message gets 3 as its count.
            SelectedFilePath = newFile;
            HighlightedPath = newFile ?? importFolder;
            ShowKey(latest ? "msg.imported" : "msg.imported_count", "path", newFile ?? importFolder, "count", count);
            RequestTreeRefresh?.Invoke();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            // Files may already have been added when the exception comes, so the tree is put back
            // before the refresh is requested.
            snapshot.Restore();
            GameLog.Warning("UserGames: import failed: " + ex.GetType().Name);
            ShowKey("msg.import_failed", "detail", ex.Message);
            RequestTreeRefresh?.Invoke();
        }
    }
}
