/*
 * Creates, renames, moves and deletes nodes in the presenter's store. Each action checks its input
 * and refuses with a message, then takes a StoreSnapshot, changes the tree in memory and calls
 * Persist, which puts the snapshot back and reports when the tree cannot be stored. Only after
 * that do the current folder, selection and highlight move and the tree refresh, so they never
 * follow a change that was rolled back. The Can methods read the same presenter state to tell
 * whether an action applies.
 */
using Kolvane.Core.Localization;
using Kolvane.Core.Store;
using Kolvane.Platform;

namespace Kolvane.Core.GamesTree;

/// <summary>Managing the tree: new folder, rename, move and delete, each checked and stored at once.</summary>
internal sealed class GamesTreeManaging(UserGamesTreePresenter p)
{
    /// <summary>What Delete and Rename act on: the highlighted row, else the selected file, else the current folder.</summary>
    public string ChangeTarget => p.HighlightedPath ?? p.SelectedFilePath ?? p.CurrentParentPath;

    /// <summary>
    /// An empty current path is shown as "/", so the label is never left blank.
    /// </summary>
    public string GetFolderLabelText() =>
        HexLocalization.Format("panel.folder_prefix", "path", string.IsNullOrEmpty(p.CurrentParentPath) ? "/" : p.CurrentParentPath);

    /// <summary>
    /// Tests only the path, not whether a node is still there; DeleteNow refuses when the store
    /// cannot delete it.
    /// </summary>
    public bool CanDelete() => IsChangeable(ChangeTarget);

    public bool CanRename() => IsChangeable(ChangeTarget);

    /// <summary>
    /// With "a/b/x" selected, this is false while the current folder is "a/b" and true once it is
    /// "a/c". OnMoveHere makes its own check against EffectiveFolder.
    /// </summary>
    public bool CanMove() =>
        p.SelectedFilePath is not null
        && !string.IsNullOrEmpty(p.CurrentParentPath)
        && UserGamesTreePresenter.ParentOf(p.SelectedFilePath) != p.CurrentParentPath;

    /// <summary>
    /// Gives way to any message already showing, so the hint does not replace a result or a
    /// refusal.
    /// </summary>
    public string? GetMoveHintIfNeeded(string? currentMessage) =>
        p.CurrentMode == UserGamesTreeMode.Manage && string.IsNullOrEmpty(currentMessage) && p.SelectedFilePath is not null
            ? HexLocalization.Format("panel.selected_move_hint", "path", p.SelectedFilePath)
            : null;

    public void OnNewFolder()
    {
        // A null result does not match the pattern and ends the action; NewPathFromNameField has
        // then already said what was wrong.
        if (p.NewPathFromNameField("msg.type_folder_name", "msg.folder_no_slash") is not var (_, path))
        {
            return;
        }

        // A file blocks the path just as a folder does.
        if (StringStoreOps.Exists(p.Store, path))
        {
            p.Refuse("something is at " + path, "msg.node_exists", "path", path);
            return;
        }

        var snapshot = StoreSnapshot.Take(p.Store);
        try
        {
            StringStoreOps.CreateFolder(p.Store, path);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            // Undoes whatever CreateFolder may have added before it raised.
            snapshot.Restore();
            GameLog.Info("UserGames: refused: " + ex.Message);
            p.Show(ex.Message);
            return;
        }

        if (!p.Persist(snapshot))
        {
            return;
        }

        // The new folder becomes current while SelectedFilePath is left alone, so a file selected
        // earlier can be moved straight into it.
        p.CurrentParentPath = path;
        p.HighlightedPath = path;
        GameLog.Info("UserGames: folder created " + path);
        p.ShowKey("msg.created_folder", "path", path);
        p.RequestTreeRefresh?.Invoke();
    }

    /// <summary>Deletes the highlighted row; a file and a folder with content are deleted only after a yes.</summary>
    public void OnDelete()
    {
        var target = ChangeTarget;
        if (string.IsNullOrEmpty(target))
        {
            p.Refuse("nothing selected to delete", "msg.nothing_selected");
            return;
        }

        if (StringStoreOps.IsProtectedRoot(target))
        {
            p.Refuse("the games folder cannot be deleted", "msg.protected_folder_no_delete", "folder", StringStoreOps.PROTECTED_ROOT);
            return;
        }

        var isFile = StringStoreOps.IsFile(p.Store, target);
        var hasContent = StringStoreOps.List(p.Store, target).Count > 0;
        // An empty folder is deleted without a question. Without a RequestConfirm handler nothing
        // can be asked, so files and full folders are deleted at once too.
        if ((isFile || hasContent) && p.RequestConfirm is not null)
        {
            var key = isFile ? "msg.confirm_delete_file" : "msg.confirm_delete_folder";
            // The callback keeps the path as it was when the question was asked, so a selection
            // changed meanwhile does not alter what is deleted.
            p.RequestConfirm(HexLocalization.Format(key, "path", target), () => DeleteNow(target));
            return;
        }

        DeleteNow(target);
    }

    public void OnRename()
    {
        var newName = (p.GetNameFieldValue?.Invoke() ?? string.Empty).Trim();
        // The name is checked before the target, so an empty field is reported first even when
        // nothing is selected. CheckName shows the refusal itself.
        if (!p.CheckName(newName, "msg.type_new_name", "msg.names_no_slash"))
        {
            return;
        }

        var target = ChangeTarget;
        if (string.IsNullOrEmpty(target))
        {
            p.Refuse("nothing selected to rename", "msg.nothing_selected_rename");
            return;
        }

        if (StringStoreOps.IsProtectedRoot(target))
        {
            p.Refuse("the games folder cannot be renamed", "msg.protected_folder_no_rename", "folder", StringStoreOps.PROTECTED_ROOT);
            return;
        }

        var snapshot = StoreSnapshot.Take(p.Store);
        // False is taken to mean the tree was left unchanged, so the snapshot is not restored
        // here.
        if (!StringStoreOps.Rename(p.Store, target, newName))
        {
            p.Refuse("could not rename " + target + " to " + newName, "msg.could_not_rename", "oldPath", target, "newName", newName);
            return;
        }

        if (!p.Persist(snapshot))
        {
            return;
        }

        // A rename keeps the parent: "a/b/old" renamed to "new" becomes "a/b/new".
        var newPath = StringStoreOps.CombinePath(UserGamesTreePresenter.ParentOf(target), newName);
        if (StringStoreOps.IsFile(p.Store, newPath))
        {
            p.SelectedFilePath = newPath;
            p.CurrentParentPath = UserGamesTreePresenter.ParentOf(newPath);
        }
        else
        {
            // The selected file may have been inside the renamed folder, where its old path no
            // longer leads anywhere, so the selection is cleared.
            p.SelectedFilePath = null;
            p.CurrentParentPath = newPath;
        }

        p.HighlightedPath = newPath;
        GameLog.Info("UserGames: renamed " + target + " to " + newPath);
        p.ShowKey("msg.renamed_to", "path", newPath);
        p.RequestTreeRefresh?.Invoke();
    }

    public void OnMoveHere()
    {
        var file = p.SelectedFilePath;
        if (file is null)
        {
            p.Refuse("no file selected to move", "msg.select_file_move");
            return;
        }

        var destination = p.EffectiveFolder;
        // Refused up front, since moving a file to the folder it is in would change nothing.
        if (UserGamesTreePresenter.ParentOf(file) == destination)
        {
            p.Refuse("the file is already in " + destination, "msg.file_already_in_folder");
            return;
        }

        var snapshot = StoreSnapshot.Take(p.Store);
        if (!StringStoreOps.Move(p.Store, file, destination))
        {
            p.Refuse("could not move " + file + " to " + destination, "msg.could_not_move", "source", file, "dest", destination);
            return;
        }

        if (!p.Persist(snapshot))
        {
            return;
        }

        // A move keeps the file's name, so "a/x" moved to "b" is now "b/x". The selection must
        // follow, or later actions would use the old path.
        var newPath = StringStoreOps.CombinePath(destination, UserGamesTreePresenter.NameOf(file));
        p.SelectedFilePath = newPath;
        p.HighlightedPath = newPath;
        GameLog.Info("UserGames: moved " + file + " to " + newPath);
        p.ShowKey("msg.moved_to", "path", newPath);
        p.RequestTreeRefresh?.Invoke();
    }

    /// <summary>
    /// Common test for delete and rename: some path is given and it is not the games folder itself.
    /// </summary>
    internal static bool IsChangeable(string? path) => !string.IsNullOrEmpty(path) && !StringStoreOps.IsProtectedRoot(path);

    /// <summary>
    /// Runs directly or from the confirmation callback. The snapshot is taken here and not when the
    /// question is asked, so a rollback does not also undo changes made while it was open.
    /// </summary>
    internal void DeleteNow(string target)
    {
        var snapshot = StoreSnapshot.Take(p.Store);
        if (!StringStoreOps.Delete(p.Store, target))
        {
            p.Refuse("could not delete " + target, "msg.could_not_delete", "path", target);
            return;
        }

        if (!p.Persist(snapshot))
        {
            return;
        }

        var parent = UserGamesTreePresenter.ParentOf(target);
        // A node at the top level has an empty parent, and the games folder becomes current
        // instead; deleting "a/b/x" makes "a/b" current.
        p.CurrentParentPath = parent.Length == 0 ? StringStoreOps.PROTECTED_ROOT : parent;
        // Cleared for folders as well, because the selected file may have been inside the one
        // deleted.
        p.SelectedFilePath = null;
        p.HighlightedPath = p.CurrentParentPath;
        // The field showed the deleted node's name (picking a row puts it there): left standing, a Rename next
        // would give that name to the folder now current. A name the player typed instead stays.
        if (p.GetNameFieldValue?.Invoke()?.Trim() == UserGamesTreePresenter.NameOf(target))
        {
            p.SetNameFieldValue?.Invoke(string.Empty);
        }

        GameLog.Info("UserGames: deleted " + target);
        p.ShowKey("msg.deleted", "path", target);
        p.RequestTreeRefresh?.Invoke();
    }
}
