/*
 * Draws a sign-in form and passes input to it, while the form itself holds the state and makes
 * every decision. Show spawns the template that Build lays out and binds one LocalAccountForm to
 * the new copy. Typed text then goes straight into the form's Name and Password, and the buttons
 * call Submit or Cancel. The form answers through Changed, which redraws the view, and through
 * Finished, which destroys it.
 */
using System.Numerics;
using Garrow.Engine;
using Garrow.Engine.Rendering;
using Garrow.Engine.UI;
using IdleGarrow.UI;
using static IdleGarrow.Main.MainLook;

namespace VARNIX;

/// <summary>
/// The desktop's local account form over every view: name, masked password, "Sign in", "Create account", "Cancel",
/// and the line saying it is a local account on the game services, not a platform login. It shows a
/// <see cref="LocalAccountForm"/> and goes when the form ends; both fields are emptied then.
/// </summary>
public sealed class LocalAccountView : Component
{
    public const string TemplatePath = "UI/Prefab/LocalAccountView";

    /// <summary>Over the views (the save-choice panel opens it), under the test advert.</summary>
    public const int SortingOrder = 8500;

    public InputField? nameField, passwordField;
    public CustomButton? signInBtn, createBtn, cancelBtn;
    public Text? noticeTxt;

    /// <summary>
    /// Null until Bind runs, so the component that Build puts on the template has no form.
    /// </summary>
    public LocalAccountForm? Form { get; private set; }

    /// <summary>Shows <paramref name="form"/> under the UI root; null without a screen (headless runs).</summary>
    public static LocalAccountView? Show(LocalAccountForm form)
    {
        // Returning here leaves the form unbound and still open, so a caller that gets null has to
        // end it some other way.
        if (EngineRuntime.CurrentOrNull is null || UiRoot() is not { } root)
            return null;
        if (!Templates.Exists(TemplatePath))
            UiTemplates.RegisterUi(TemplatePath, Build);
        var go = UiTemplates.Spawn(Templates.Get(TemplatePath)!, root);
        go.SetActive(true);
        var canvas = go.GetOrAddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;
        var view = go.GetComponent<LocalAccountView>()!;
        view.Bind(form);
        return view;
    }

    private static Transform? UiRoot() =>
        Keelwork.GameArchitecture.Exists ? Keelwork.GameArchitecture.Interface.GetSystem<UISystem>(autoCreate: false)?.UIRoot : null;

    /// <summary>
    /// The fields are emptied before the listeners are attached. Text goes to the form as typed;
    /// Submit does the trimming and checking.
    /// </summary>
    private void Bind(LocalAccountForm form)
    {
        Form = form;
        nameField?.SetTextWithoutNotify("");
        passwordField?.SetTextWithoutNotify("");
        nameField?.OnValueChanged.AddListener(v => form.Name = v);
        passwordField?.OnValueChanged.AddListener(v => form.Password = v);
        signInBtn?.OnClick.AddListener(() => form.Submit(create: false));
        createBtn?.OnClick.AddListener(() => form.Submit(create: true));
        cancelBtn?.OnClick.AddListener(form.Cancel);
        form.Changed += Redraw;
        // The form's End clears the password and raises Changed before Finished, so Redraw has
        // already run for the last time here. End leaves Name alone, so the name field is emptied
        // here.
        form.Finished += _ =>
        {
            form.Changed -= Redraw;
            nameField?.SetTextWithoutNotify("");
            passwordField?.SetTextWithoutNotify("");
            EngineObject.Destroy(GameObject);
        };
        // Changed reports only later changes, so the form's present state is drawn once by hand.
        Redraw();
    }

    /// <summary>
    /// Typing raises no Changed, so this runs only on a form event. A password refused by the
    /// form's own length check stays in the field, because Submit returns before clearing it.
    /// </summary>
    private void Redraw()
    {
        if (Form is null)
            return;
        if (noticeTxt is not null)
            noticeTxt.Value = Form.Notice;
        // the form drops its copy once a request is sent: the field follows
        if (passwordField is not null && Form.Password.Length == 0 && passwordField.Value.Length > 0)
            passwordField.SetTextWithoutNotify("");
        // Cancel is left out because it works during a request: the form ends, and Apply drops the
        // late reply.
        foreach (var button in new[] { signInBtn, createBtn })
        {
            if (button is not null)
                button.Interactable = !Form.Busy;
        }
    }

    private static void Build(UiBuilder b)
    {
        b.Stretch().Canvas(0).Image(null, Dim);
        var view = b.GameObject.AddComponent<LocalAccountView>();
        b.Child("Panel", out var panel, p => p.Size(900, 960).Panel());
        Caption(Label(panel, "Title", "", 56, new Vector2(0, 400), new Vector2(820, 80), UiLook.Ink), LocalAccountForm.TitleId, "Local account");
        Caption(Label(panel, "Notice", "", 30, new Vector2(0, 320), new Vector2(820, 70), UiLook.Ink, bold: false), LocalAccountForm.NoticeId,
            "Local account on the game services, not a platform login");
        Caption(Label(panel, "NameCaption", "", 36, new Vector2(-250, 210), new Vector2(300, 60), UiLook.Ink, align: TextAnchor.MiddleLeft), LocalAccountForm.NameId, "Name");
        view.nameField = Field(panel, "NameField", new Vector2(120, 210), new Vector2(520, 90));
        // This counts characters while the rule counts UTF-8 bytes: 12 two-byte letters fit the
        // field but make 24 bytes, which Submit refuses.
        view.nameField.CharacterLimit = LocalAccountForm.MaxNameBytes;
        Caption(Label(panel, "PasswordCaption", "", 36, new Vector2(-250, 90), new Vector2(300, 60), UiLook.Ink, align: TextAnchor.MiddleLeft), LocalAccountForm.PasswordId, "Password");
        view.passwordField = Field(panel, "PasswordField", new Vector2(120, 90), new Vector2(520, 90));
        view.passwordField.ContentType = InputContentType.Password;
        view.passwordField.CharacterLimit = LocalAccountForm.MaxPasswordLength;
        // Redraw writes the form's Notice here, not into the label named "Notice", whose caption
        // is fixed.
        view.noticeTxt = Label(panel, "Refusal", "", 32, new Vector2(0, -10), new Vector2(820, 60), Alert, bold: false);
        view.signInBtn = TextButton(panel, "SignIn", LocalAccountForm.SignInId, "Sign in", new Vector2(-200, -150), new Vector2(360, 110), UiLook.Accent);
        view.createBtn = TextButton(panel, "Create", LocalAccountForm.CreateId, "Create account", new Vector2(200, -150), new Vector2(360, 110), UiLook.Accent);
        view.cancelBtn = TextButton(panel, "Cancel", LocalAccountForm.CancelId, "Cancel", new Vector2(0, -310), new Vector2(360, 100), new Color(0.5f, 0.52f, 0.56f, 1));
    }

    private static InputField Field(UiBuilder parent, string name, Vector2 pos, Vector2 size)
    {
        parent.Child(name, out var node, n => n.Size(size.X, size.Y).Pos(pos.X, pos.Y).Image(UiLook.ButtonSprite, Color.White));
        // The text is smaller than its box: 520 by 90 gives 504 by 84, a margin of 8 at the sides
        // and 3 above and below.
        var text = Label(node, "Text", "", 30, Vector2.Zero, new Vector2(size.X - 16, size.Y - 6), UiLook.Ink, bold: false, align: TextAnchor.MiddleLeft);
        var field = node.GameObject.AddComponent<InputField>();
        field.TargetGraphic = node.GameObject.GetComponent<Image>();
        field.TextComponent = text;
        return field;
    }
}
