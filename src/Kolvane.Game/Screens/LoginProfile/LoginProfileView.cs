/*
 * Builds the widgets of the account screen and keeps them in step with the controller, which holds
 * the state. BuildContent creates the forms through the helpers Field, Action and Toggle; these
 * wire the input events to the controller and record each widget with its text key. ApplyLabels
 * then fills in the texts from those records, LayOutContent sizes what depends on the metrics, and
 * Refresh copies the controller's state into the widgets. Input goes the other way, from widget to
 * controller, and the mirroring flag stops a Refresh from being taken for input. ApplyLabels and
 * Refresh do nothing until BuildContent has created the title.
 */
using Kolvane.Core;
using Kolvane.Core.Auth;
using Kolvane.Core.Layout;
using Kolvane.Core.Localization;
using Kolvane.Ui.Fonts;
using Kolvane.Ui.Hosting;
using Kolvane.Ui.Input;
using Kolvane.Ui.Layout;
using Kolvane.Ui.Scaffold;
using Kolvane.Ui.Styles;
using Kolvane.Ui.Widgets;
using Myra.Graphics2D.UI;

namespace Kolvane.Game.Screens.LoginProfile;

/// <summary>
/// The account panel: a scroll area "LoginScroll" with the title, the status line, the login, register and verify
/// forms, the logged-in panel and the back button. It mirrors the controller's state; every text a server or a
/// player gave is set as plain text.
/// </summary>
public sealed class LoginProfileView(LoginProfileControllerScript owner) : ScreenView("LoginProfileCanvas", VantCanvasOrder.Screens)
{
    /// <summary>
    /// Widgets are created with empty texts. Keeping each one beside its key lets ApplyLabels write
    /// the texts again for another language without rebuilding the panel.
    /// </summary>
    private readonly List<(Label Label, string Key)> labels = new();
    private readonly List<(Button Button, string Key)> buttons = new();
    private readonly List<(VantTextBox Field, string Key)> placeholders = new();
    private readonly List<(ToggleButton Toggle, Label Label, string Key)> toggles = new();
    /// <summary>
    /// Kept apart from the other buttons because the text key here is not fixed: it depends on
    /// whether the field is masked at that moment.
    /// </summary>
    private readonly List<(VantTextBox Field, Button Button)> passwords = new();
    private VerticalStackPanel? content;
    /// <summary>
    /// Filled on the first width calculation and then kept. The list covers every supported
    /// language, so a change of language does not make it stale.
    /// </summary>
    private IReadOnlyList<string>? passwordLabels;
    /// <summary>
    /// True only while Refresh writes into the widgets. Setting a text or a toggle from code raises
    /// the same change events as the player does, and the handlers check this flag so as not to
    /// send the value back to the controller.
    /// </summary>
    private bool mirroring;
    /// <summary>
    /// The form that last received the focus; null until the first one does, so the first Refresh
    /// with a scope counts as a change.
    /// </summary>
    private AccountForm? focusedForm;

    public Label? Title { get; private set; }

    public Label? Status { get; private set; }

    public VerticalStackPanel? LoginForm { get; private set; }

    public VerticalStackPanel? RegisterForm { get; private set; }

    public VerticalStackPanel? VerifyForm { get; private set; }

    public VerticalStackPanel? LoggedInPanel { get; private set; }

    public Label? ProfileUsername { get; private set; }

    public Label? ProfileEmail { get; private set; }

    /// <summary>
    /// Keyed by the name given to Field, for example "VerifyCode". Refresh and FocusFormOnChange
    /// use the same names, so a rename has to be made in all of these places: Mirror skips a name
    /// it does not find, while an indexer lookup throws.
    /// </summary>
    public Dictionary<string, VantTextBox> Fields { get; } = new();

    public Dictionary<string, Button> Buttons { get; } = new();

    public ToggleButton? AgeToggle { get; private set; }

    public ToggleButton? ImportToggle { get; private set; }

    /// <summary>The show/hide button beside each password field.</summary>
    public IEnumerable<Button> PasswordButtons => passwords.Select(p => p.Button);

    protected override (float Bottom, float Top) Band => (0f, UpperMenu.UpperMenuView.BandBottom);

    /// <summary>
    /// All forms are built at once into one column, and Refresh later shows just the one that
    /// matches the controller's form. The order of the calls is the order on screen.
    /// </summary>
    protected override void BuildContent(VantAnchoredPanel root, VantDialogInputScope scope, DialogLayoutMetrics m)
    {
        var panel = VantUgUiDialogScaffold.CreatePanelRoot(root, "VirtualScreenLoginContent");
        var (_, column) = VantUgUiDialogScaffold.CreateScrollArea(panel, m, "LoginScroll", true, scope);
        content = column;
        Title = VantUgUiDialogScaffold.CreateTitle(column, "Title", "", m);
        Status = VantUgUiDialogScaffold.CreateLabel(column, "Status", "", m);
        Status.Wrap = true;

        LoginForm = VantUgUiDialogScaffold.CreateVerticalSection(column, "LoginForm", m, HorizontalAlignment.Stretch);
        Field(LoginForm, "Login", "auth.field.login", m, scope, v => owner.LoginName = v);
        Field(LoginForm, "LoginPassword", "auth.field.password", m, scope, v => owner.LoginPassword = v, password: true, submit: owner.LogIn);
        Action(LoginForm, "LoginButton", "auth.login", owner.LogIn, m, scope);
        Action(LoginForm, "ShowRegisterButton", "auth.show_register", owner.ShowRegisterForm, m, scope);
        // A lambda, because ShowVerifyForm has an optional parameter and so does not convert to a
        // plain action. Called without an address, it keeps the one already in the verify form.
        Action(LoginForm, "ShowVerifyButton", "auth.show_verify", () => owner.ShowVerifyForm(), m, scope);

        RegisterForm = VantUgUiDialogScaffold.CreateVerticalSection(column, "RegisterForm", m, HorizontalAlignment.Stretch);
        Field(RegisterForm, "Username", "auth.field.username", m, scope, v => owner.Username = v, hint: "auth.field.username_hint");
        Field(RegisterForm, "Email", "auth.field.email", m, scope, v => owner.Email = v);
        Field(RegisterForm, "Password", "auth.field.password", m, scope, v => owner.Password = v, password: true);
        Field(RegisterForm, "Confirmation", "auth.field.confirm_password", m, scope, v => owner.Confirmation = v, password: true, submit: owner.Register);
        // Ticking this also decides whether the register button can be pressed: the controller's
        // CanRegister needs AgeConfirmed, and the toggle's handler refreshes the view after each
        // change.
        AgeToggle = Toggle(RegisterForm, "AgeConfirmToggle", "auth.confirm_age_16", m, scope, v => owner.AgeConfirmed = v);
        ImportToggle = Toggle(RegisterForm, "ImportLocalToggle", "auth.import_local", m, scope, v => owner.ImportLocal = v);
        Action(RegisterForm, "RegisterButton", "auth.register", owner.Register, m, scope);
        Action(RegisterForm, "RegisterBackButton", "auth.back_to_login", owner.ShowLoginForm, m, scope);

        VerifyForm = VantUgUiDialogScaffold.CreateVerticalSection(column, "VerifyForm", m, HorizontalAlignment.Stretch);
        Field(VerifyForm, "VerifyCode", "auth.field.verify_token", m, scope, v => owner.VerifyCode = v);
        Field(VerifyForm, "VerifyEmail", "auth.field.email", m, scope, v => owner.VerifyEmail = v, submit: owner.Verify);
        Action(VerifyForm, "VerifyButton", "auth.verify", owner.Verify, m, scope);
        Action(VerifyForm, "ResendButton", "auth.resend", owner.Resend, m, scope);
        Action(VerifyForm, "VerifyBackButton", "auth.back_to_login", owner.ShowLoginForm, m, scope);

        LoggedInPanel = VantUgUiDialogScaffold.CreateVerticalSection(column, "LoggedInPanel", m, HorizontalAlignment.Stretch);
        ProfileUsername = VantUgUiDialogScaffold.CreateLabel(LoggedInPanel, "ProfileUsername", "", m);
        ProfileEmail = VantUgUiDialogScaffold.CreateLabel(LoggedInPanel, "ProfileEmail", "", m);
        Action(LoggedInPanel, "LogoutButton", "auth.logout", owner.LogOut, m, scope);

        Action(column, "BackButton", "auth.back", owner.BackToGame, m, scope);
        // Has to follow the Field calls, which put "Login" into the dictionary. FocusFormOnChange
        // replaces this starting point when another form is shown.
        scope.SetFirstFocus(MyraDialogControl.For(Fields["Login"]));
    }

    protected override void LayOutContent(DialogLayoutMetrics metrics)
    {
        VantUgUiDialogScaffold.ApplyDialogMetrics(content, metrics);
        foreach (var (_, button) in passwords)
        {
            // The width rests on the font size and spacing of the metrics, so it is worked out
            // again at each layout.
            button.Width = PasswordButtonWidth(button, metrics);
        }
    }

    /// <summary>The show/hide labels in every language the game offers.</summary>
    public static IReadOnlyList<string> PasswordButtonLabels()
    {
        var labels = new List<string>();
        foreach (var code in Core.Config.GameSettings.SupportedLanguageCodes)
        {
            // Loads the dictionary of each language directly, since HexLocalization.Get takes no
            // language and could not give the labels of the others.
            var entries = LocalizationDictionaryLoader.Load(GameContext.Current.Ports.Resources, code);
            foreach (var key in new[] { "auth.password_show", "auth.password_hide" })
            {
                // A language that lacks the key, or has an empty text for it, adds nothing to the
                // list and so has no effect on the width.
                if (entries.TryGetValue(key, out var text) && text.Length > 0)
                {
                    labels.Add(text);
                }
            }
        }

        return labels;
    }

    /// <summary>
    /// One width for the show/hide button, whatever it says and in whichever language: the longest of its labels,
    /// so the field beside it keeps its size when the button turns from "Show" to "Hide".
    /// </summary>
    private int PasswordButtonWidth(Button button, DialogLayoutMetrics m)
    {
        passwordLabels ??= PasswordButtonLabels();
        var font = UiFonts.Get(m.ButtonFontSize);
        // Max throws on an empty sequence, so with no labels the text counts as zero wide and just
        // padding, border and spacing remain.
        var text = passwordLabels.Count == 0 ? 0f : passwordLabels.Max(l => font.MeasureString(l).X);
        // The text width is rounded up so that no part of a pixel is lost. With a longest label of
        // 61.2, padding of 10 and a border of 1 on each side, and spacing of 8, the result is 62 +
        // 20 + 2 + 8 = 92.
        return (int)MathF.Ceiling(text) + button.Padding.Left + button.Padding.Right + button.BorderThickness.Left + button.BorderThickness.Right
            + VantUgUiDialogScaffold.Round(m.Spacing);
    }

    public override void ApplyLabels()
    {
        if (Title is null)
        {
            return;
        }

        Title.Text = HexLocalization.Get("auth.title");
        foreach (var (label, key) in labels)
        {
            label.Text = HexLocalization.Get(key);
        }

        foreach (var (button, key) in buttons)
        {
            VantUgUiDialogScaffold.SetButtonLabel(button, HexLocalization.Get(key));
        }

        foreach (var (field, key) in placeholders)
        {
            field.HintText = HexLocalization.Get(key);
        }

        // A toggle's text is its box sign and its label together, so it is put together in
        // SetToggleText rather than set from the key alone.
        foreach (var (toggle, _, _) in toggles)
        {
            SetToggleText(toggle);
        }

        foreach (var (field, button) in passwords)
        {
            // The button names what a press will do, not the present state: a masked field gets
            // "show", a readable one "hide".
            VantUgUiDialogScaffold.SetButtonLabel(button, HexLocalization.Get(field.PasswordField ? "auth.password_show" : "auth.password_hide"));
        }
    }

    /// <summary>Shows the controller's state: the form, the fields, the toggles, the status and what can be pressed.</summary>
    public void Refresh()
    {
        if (Title is null)
        {
            return;
        }

        // Reset in the finally block. If an exception left the flag set, everything typed
        // afterwards would be dropped before it reached the controller.
        mirroring = true;
        try
        {
            var shown = owner.Form;
            LoginForm!.Visible = shown == AccountForm.Login;
            RegisterForm!.Visible = shown == AccountForm.Register;
            VerifyForm!.Visible = shown == AccountForm.Verify;
            LoggedInPanel!.Visible = shown == AccountForm.LoggedIn;
            // Comes after the visibility is set, so the focus goes to a form that is already
            // showing.
            FocusFormOnChange(shown);
            VantPlainText.Set(Status, owner.StatusText);
            var user = AuthSession.Instance.CurrentUser;
            // Without a user the name is formatted as an empty text; the panel is hidden then, but
            // its labels are still written.
            VantPlainText.Set(ProfileUsername, HexLocalization.Format("auth.profile_username", "username", user?.username ?? ""));
            VantPlainText.Set(ProfileEmail, HexLocalization.Format("auth.profile_email", "email", user?.email ?? ""));
            Mirror("Login", owner.LoginName);
            Mirror("LoginPassword", owner.LoginPassword);
            Mirror("Username", owner.Username);
            Mirror("Email", owner.Email);
            Mirror("Password", owner.Password);
            Mirror("Confirmation", owner.Confirmation);
            Mirror("VerifyCode", owner.VerifyCode);
            Mirror("VerifyEmail", owner.VerifyEmail);
            if (AgeToggle!.IsToggled != owner.AgeConfirmed)
            {
                AgeToggle.IsToggled = owner.AgeConfirmed;
            }

            if (ImportToggle!.IsToggled != owner.ImportLocal)
            {
                ImportToggle.IsToggled = owner.ImportLocal;
            }

            // Shared by the actions that need the server but no further condition. Registering
            // also needs the age toggle: online, idle and unticked, the login button is enabled
            // and the register button is not.
            var online = owner.IsOnline && !owner.Busy;
            Buttons["LoginButton"].Enabled = online;
            Buttons["VerifyButton"].Enabled = online;
            Buttons["ResendButton"].Enabled = online;
            Buttons["RegisterButton"].Enabled = owner.CanRegister;
            // Logging out needs no server.
            Buttons["LogoutButton"].Enabled = !owner.Busy;
        }
        finally
        {
            mirroring = false;
        }

        // A refresh can come from a finished request or a change of connectivity, with no input at
        // that moment, so the redraw is asked for here.
        VantUiRuntime.Current?.RequestRedraw();
    }

    /// <summary>
    /// A form that takes the place of another starts with the focus on its first control; the control that had it
    /// is hidden now, and the keyboard would act on nothing until a Tab.
    /// </summary>
    private void FocusFormOnChange(AccountForm shown)
    {
        // Refresh also runs for mere status changes; without this check each of them would pull
        // the focus back to the first control. While there is no scope the form is not recorded,
        // so a later Refresh tries again.
        if (focusedForm == shown || Scope is null)
        {
            return;
        }

        focusedForm = shown;
        // On the verify form the choice depends on the code: when a link has already filled it in,
        // the focus goes straight to the verify button, otherwise to the empty code field.
        Widget first = shown switch
        {
            AccountForm.Register => Fields["Username"],
            AccountForm.Verify => owner.VerifyCode.Length > 0 ? Buttons["VerifyButton"] : Fields["VerifyCode"],
            // Not the logout: a Return meant for the form just sent must not end the session.
            AccountForm.LoggedIn => Buttons["BackButton"],
            _ => Fields["Login"],
        };
        Scope.SetFirstFocus(MyraDialogControl.For(first));
        // With a dialog above (the account terms after a login) the focus is its; this one takes it when that closes.
        if (owner.IsShown && ReferenceEquals(VantDialogInputHub.Instance?.Top, Scope))
        {
            Scope.FocusFirst();
        }
    }

    /// <summary>
    /// Writes only when the texts differ. What the player types is already in the controller by the
    /// time of the next Refresh, so the field being edited is left alone. A null text counts as
    /// empty.
    /// </summary>
    private void Mirror(string name, string value)
    {
        if (Fields.TryGetValue(name, out var field) && (field.Text ?? "") != value)
        {
            field.Text = value;
        }
    }

    /// <summary>
    /// Adds a caption, an optional hint and the text box, in that order, and records them for
    /// ApplyLabels and Refresh. The changed callback gets each edit made outside a Refresh; submit,
    /// if given, runs when the field is submitted.
    /// </summary>
    private void Field(Container parent, string name, string key, DialogLayoutMetrics m, VantDialogInputScope scope, Action<string> changed,
        bool password = false, string? hint = null, System.Action? submit = null)
    {
        var label = VantUgUiDialogScaffold.CreateLabel(parent, key + "_label", "", m);
        // The caption belongs to the field below it: its row's empty part moves above the text.
        var shift = VantUgUiDialogScaffold.Round(m.LabelRowHeight * 0.35f);
        // The two margins cancel out, so the row moves down without taking more height. A label
        // row of 40 gives a shift of 14: 14 more above, 14 less below.
        label.Margin = new Myra.Graphics2D.Thickness(0, shift, 0, -shift);
        labels.Add((label, key));
        if (hint is not null)
        {
            var hintLabel = VantUgUiDialogScaffold.CreateDimLabel(parent, hint, "", m);
            hintLabel.Wrap = true;
            labels.Add((hintLabel, hint));
        }

        // A password row holds its show/hide button beside the field.
        Container host = parent;
        HorizontalStackPanel? row = null;
        if (password)
        {
            row = VantUgUiDialogScaffold.CreateHorizontalRow(parent, name + "Row", m);
            host = row;
        }

        var field = VantUgUiDialogScaffold.CreateTextFieldRow(host, name + "Field", m, scope);
        // The text box sits inside wrappers, and the one three levels up is the row's direct
        // child. Only that one can be told to fill the width the button leaves; if the nesting is
        // shallower, the step is skipped.
        if (row is not null && field.Parent?.Parent?.Parent is { } fieldRow)
        {
            StackPanel.SetProportionType(fieldRow, ProportionType.Fill);
        }

        field.Id = name;
        field.PasswordField = password;
        field.TextChanged += (_, _) =>
        {
            if (!mirroring)
            {
                // A null text becomes an empty one, because the controller's properties are not
                // nullable.
                changed(field.Text ?? "");
            }
        };
        if (submit is not null)
        {
            field.Submitted += _ => DialogActionGuard.Run(name, submit);
        }

        // The placeholder uses the same key as the caption above the field.
        placeholders.Add((field, key));
        Fields[name] = field;
        if (password)
        {
            // Declared before the button is created because the click handler refers to it; by the
            // time of a click it holds the button.
            Button? toggle = null;
            toggle = VantUgUiDialogScaffold.CreateActionButton(row!, name + "PasswordVisibility", "", () =>
            {
                // Masking lives in the widget alone. The controller does not know of it and
                // Refresh does not touch it, so a password made readable stays so until the button
                // is pressed again.
                field.PasswordField = !field.PasswordField;
                VantUgUiDialogScaffold.SetButtonLabel(toggle, HexLocalization.Get(field.PasswordField ? "auth.password_show" : "auth.password_hide"));
            }, m, scope);
            // Its width is set with the layout: the longest of its labels in every language.
            toggle.HorizontalAlignment = HorizontalAlignment.Right;
            toggle.Height = VantUgUiDialogScaffold.Round(m.InputFieldHeight);
            toggle.Padding = new Myra.Graphics2D.Thickness(VantUgUiDialogScaffold.Round(m.InputFieldHeight * 0.4f), 0);
            passwords.Add((field, toggle));
        }
    }

    /// <summary>
    /// Records the button twice: in the list with its key for the labels, and by name so that
    /// Refresh can enable or disable it.
    /// </summary>
    private void Action(Container parent, string name, string key, System.Action onClick, DialogLayoutMetrics m, VantDialogInputScope scope)
    {
        var button = VantUgUiDialogScaffold.CreateActionButton(parent, name, "", onClick, m, scope);
        buttons.Add((button, key));
        Buttons[name] = button;
    }

    /// <summary>A toggle row: a button as wide as the others whose label carries a box, ticked while on.</summary>
    private ToggleButton Toggle(Container parent, string name, string key, DialogLayoutMetrics m, VantDialogInputScope scope, Action<bool> changed)
    {
        var label = new Label
        {
            Id = "Text",
            Font = UiFonts.Get(m.BodyFontSize),
            Wrap = true,
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Center,
            Margin = new Myra.Graphics2D.Thickness(VantUgUiDialogScaffold.Round(m.Spacing), 0),
        };
        var toggle = new ToggleButton { Id = name, Content = label, HorizontalAlignment = HorizontalAlignment.Stretch, Height = VantUgUiDialogScaffold.Round(m.ButtonHeight) };
        // The toggle is made here by hand rather than by the scaffold, so its style, layout
        // element and focus registration have to be added one by one. Without the registration the
        // scope would not know it as a focusable control.
        VantUgUiStyles.ApplyActionButton(toggle);
        VantLayoutElement.Ensure(toggle);
        toggle.IsToggledChanged += (_, _) =>
        {
            // Runs during a Refresh too, because the box sign must follow a value set by the
            // controller, as when ShowRegisterForm clears both toggles. Only the callback below is
            // held back.
            SetToggleText(toggle);
            if (!mirroring)
            {
                DialogActionGuard.Run(name, () =>
                {
                    changed(toggle.IsToggled);
                    // The controller's setter does not refresh by itself, so this is what makes
                    // the register button follow the age toggle.
                    Refresh();
                });
            }
        };
        parent.Widgets.Add(toggle);
        scope.RegisterFocusable(MyraDialogControl.For(toggle));
        toggles.Add((toggle, label, key));
        return toggle;
    }

    private void SetToggleText(ToggleButton toggle)
    {
        // Finds the label and key recorded for this toggle. One that is not in the list yet is
        // left unchanged, so the text first appears once Toggle has added it and ApplyLabels runs.
        foreach (var (t, label, key) in toggles)
        {
            if (t == toggle)
            {
                VantPlainText.Set(label, (toggle.IsToggled ? "\u2611  " : "\u2610  ") + HexLocalization.Get(key));
            }
        }
    }
}
