/*
 * Changes the stored tree by creating folders, deleting, renaming and moving. Each change runs in
 * the same order: checks that can refuse, a StoreSnapshot, the StringStoreOps call, Persist with
 * that snapshot, and only then the new selection, a message and RequestTreeRefresh.
 * CurrentParentPath, SelectedFilePath and HighlightedPath are path strings, not nodes, so a change
 * that alters a path must also rewrite those that named it. Keep the order, or a change that could
 * not be stored would still move the selection.
 */
using Kolvane.Core.Localization;
using Kolvane.Core.Store;
using Kolvane.Platform;

namespace Kolvane.Core.GamesTree;

public sealed partial class UserGamesTreePresenter
{
    /// <summary>What Delete and Rename act on: the highlighted row, else the selected file, else the current folder.</summary>
    public string ChangeTarget => HighlightedPath ?? SelectedFilePath ?? CurrentParentPath;

    public string GetFolderLabelText() =>
        HexLocalization.Format("panel.folder_prefix", "path", string.IsNullOrEmpty(CurrentParentPath) ? "/" : CurrentParentPath);

    public bool CanDelete() => IsChangeable(ChangeTarget);

    public bool CanRename() => IsChangeable(ChangeTarget);

    /// <summary>
    /// Needs a selected file and a current folder other than the file's own: with F/a selected,
    /// being in F gives false and being in F/B gives true.
    /// </summary>
    public bool CanMove() =>
        SelectedFilePath is not null
        && !string.IsNullOrEmpty(CurrentParentPath)
        && ParentOf(SelectedFilePath) != CurrentParentPath;

    /// <summary>
    /// Gives the hint only while no other message stands, so it does not displace a result or a
    /// refusal; null means there is no hint to show.
    /// </summary>
    public string? GetMoveHintIfNeeded(string? currentMessage) =>
        CurrentMode == UserGamesTreeMode.Manage && string.IsNullOrEmpty(currentMessage) && SelectedFilePath is not null
            ? HexLocalization.Format("panel.selected_move_hint", "path", SelectedFilePath)
            : null;

    public void OnNewFolder()
    {
        if (NewPathFromNameField("msg.type_folder_name", "msg.folder_no_slash") is not var (_, path))
        {
            return;
        }

        // A file of that name blocks the folder as much as a folder does. Testing before the
        // snapshot gives this case its own message and spares copying the tree.
        if (StringStoreOps.Exists(Store, path))
        {
            Refuse("something is at " + path, "msg.node_exists", "path", path);
            return;
        }

        var snapshot = StoreSnapshot.Take(Store);
        try
        {
            StringStoreOps.CreateFolder(Store, path);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            snapshot.Restore();
            GameLog.Info("UserGames: refused: " + ex.Message);
            Show(ex.Message);
            return;
        }

        if (!Persist(snapshot))
        {
            return;
        }

        // The new folder becomes current and highlighted, but SelectedFilePath stays. A file
        // selected earlier can therefore be moved next, as CanMove now finds a different folder.
        CurrentParentPath = path;
        HighlightedPath = path;
        GameLog.Info("UserGames: folder created " + path);
        ShowKey("msg.created_folder", "path", path);
        RequestTreeRefresh?.Invoke();
    }

    /// <summary>Deletes the highlighted row; a file and a folder with content are deleted only after a yes.</summary>
    public void OnDelete()
    {
        var target = ChangeTarget;
        if (string.IsNullOrEmpty(target))
        {
            Refuse("nothing selected to delete", "msg.nothing_selected");
            return;
        }

        if (StringStoreOps.IsProtectedRoot(target))
        {
            Refuse("the games folder cannot be deleted", "msg.protected_folder_no_delete", "folder", StringStoreOps.PROTECTED_ROOT);
            return;
        }

        var isFile = StringStoreOps.IsFile(Store, target);
        var hasContent = StringStoreOps.List(Store, target).Count > 0;
        // An empty folder goes without a question, and so does any target when no RequestConfirm
        // handler is set.
        if ((isFile || hasContent) && RequestConfirm is not null)
        {
            var key = isFile ? "msg.confirm_delete_file" : "msg.confirm_delete_folder";
            // The callback keeps the path the question named, so a highlight that changes before
            // the answer does not redirect the delete. DeleteNow takes its snapshot when it runs,
            // not when the question is asked.
            RequestConfirm(HexLocalization.Format(key, "path", target), () => DeleteNow(target));
            return;
        }

        DeleteNow(target);
    }

    public void OnRename()
    {
        var newName = (GetNameFieldValue?.Invoke() ?? string.Empty).Trim();
        if (!CheckName(newName, "msg.type_new_name", "msg.names_no_slash"))
        {
            return;
        }

        var target = ChangeTarget;
        if (string.IsNullOrEmpty(target))
        {
            Refuse("nothing selected to rename", "msg.nothing_selected_rename");
            return;
        }

        if (StringStoreOps.IsProtectedRoot(target))
        {
            Refuse("the games folder cannot be renamed", "msg.protected_folder_no_rename", "folder", StringStoreOps.PROTECTED_ROOT);
            return;
        }

        var snapshot = StoreSnapshot.Take(Store);
        if (!StringStoreOps.Rename(Store, target, newName))
        {
            Refuse("could not rename " + target + " to " + newName, "msg.could_not_rename", "oldPath", target, "newName", newName);
            return;
        }

        if (!Persist(snapshot))
        {
            return;
        }

        // Only the last part of the path changes: F/B/x renamed to y becomes F/B/y. The node's
        // kind is then looked up at the new path.
        var newPath = StringStoreOps.CombinePath(ParentOf(target), newName);
        if (StringStoreOps.IsFile(Store, newPath))
        {
            SelectedFilePath = newPath;
            CurrentParentPath = ParentOf(newPath);
        }
        else
        {
            // A renamed folder becomes the current one, and the file selection is dropped because
            // a file inside it would still be held under the old folder name.
            SelectedFilePath = null;
            CurrentParentPath = newPath;
        }

        HighlightedPath = newPath;
        GameLog.Info("UserGames: renamed " + target + " to " + newPath);
        ShowKey("msg.renamed_to", "path", newPath);
        RequestTreeRefresh?.Invoke();
    }

    public void OnMoveHere()
    {
        // Works on the selected file, not on ChangeTarget, so a highlighted folder is not what
        // gets moved.
        var file = SelectedFilePath;
        if (file is null)
        {
            Refuse("no file selected to move", "msg.select_file_move");
            return;
        }

        var destination = EffectiveFolder;
        if (ParentOf(file) == destination)
        {
            Refuse("the file is already in " + destination, "msg.file_already_in_folder");
            return;
        }

        var snapshot = StoreSnapshot.Take(Store);
        if (!StringStoreOps.Move(Store, file, destination))
        {
            Refuse("could not move " + file + " to " + destination, "msg.could_not_move", "source", file, "dest", destination);
            return;
        }

        if (!Persist(snapshot))
        {
            return;
        }

        // The file keeps its name and only the folder part changes: F/x moved to F/B becomes
        // F/B/x.
        var newPath = StringStoreOps.CombinePath(destination, NameOf(file));
        SelectedFilePath = newPath;
        HighlightedPath = newPath;
        GameLog.Info("UserGames: moved " + file + " to " + newPath);
        ShowKey("msg.moved_to", "path", newPath);
        RequestTreeRefresh?.Invoke();
    }

    private static bool IsChangeable(string? path) => !string.IsNullOrEmpty(path) && !StringStoreOps.IsProtectedRoot(path);

    private void DeleteNow(string target)
    {
        var snapshot = StoreSnapshot.Take(Store);
        if (!StringStoreOps.Delete(Store, target))
        {
            Refuse("could not delete " + target, "msg.could_not_delete", "path", target);
            return;
        }

        if (!Persist(snapshot))
        {
            return;
        }

        var parent = ParentOf(target);
        // Deleting F/B/x leaves F/B current. A target at the top level has an empty parent, so the
        // games folder takes its place.
        CurrentParentPath = parent.Length == 0 ? StringStoreOps.PROTECTED_ROOT : parent;
        SelectedFilePath = null;
        // ChangeTarget now names the parent, so a second Delete acts on that folder, with the
        // checks of OnDelete run afresh.
        HighlightedPath = CurrentParentPath;
        // The field showed the deleted node's name (picking a row puts it there): left standing, a Rename next
        // would give that name to the folder now current. A name the player typed instead stays.
        if (GetNameFieldValue?.Invoke()?.Trim() == NameOf(target))
        {
            SetNameFieldValue?.Invoke(string.Empty);
        }

        GameLog.Info("UserGames: deleted " + target);
        ShowKey("msg.deleted", "path", target);
        RequestTreeRefresh?.Invoke();
    }
}
