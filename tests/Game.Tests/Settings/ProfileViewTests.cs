/*
 * Covers the player's name and the account panel. CapName is checked directly on typed texts, then
 * through the edit view, where a rename must reach the save, raise one event and redraw an account
 * view that is already open. Further tests check that a stored name holding markup is drawn as
 * plain text, that an empty name changes nothing, and that the login state decides between the
 * bind button and the linked one.
 */
using Garrow.Game.Tests.Main;
using IdleGarrow.Settings;
using IdleGarrow.State;

namespace Garrow.Game.Tests.Settings;

public sealed class ProfileViewTests : IDisposable
{
    private readonly MainHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The limit counts UTF-8 bytes, not characters, and a character that does not fit whole is
    /// dropped. 22 letters plus the two-byte é would make 24, so é goes, while 21 plus é is exactly
    /// 23 and stays. The Chinese characters take three bytes each, so seven fit (21 bytes) and an
    /// eighth would reach 24.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        // typed or pasted, stored
        { new string('a', 23), new string('a', 23) },
        { new string('a', 24), new string('a', 23) },
        { new string('a', 22) + "é", new string('a', 22) },
        { new string('a', 21) + "é", new string('a', 21) + "é" },
        { "名字名字名字名字名字", "名字名字名字名" },
        { "ab😀cd", "ab😀cd" },
        // markup brackets and control characters are not taken: what is stored is what the lists show
        { "Bob <b>\"; DROP", "Bob b\"; DROP" },
        { "<color=red><size=70>BIG", "color=redsize=70BIG" },
        { "tab\there", "tabhere" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void ANameIsCappedAtTwentyThreeBytesOnACharacterBoundary(string typed, string stored)
    {
        Assert.Equal(stored, EditNameView.CapName(typed));
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(EditNameView.CapName(typed)) <= EditNameView.MaxBytes);
    }

    [Fact]
    public void ARenameIsStoredAndShownOnTheAccount()
    {
        // The account view is opened before the rename, so the last check proves that an open view
        // follows the change.
        var account = h.Open<AccountView>();
        var changes = h.Record<PlayerNameChangeEvent>();
        var edit = h.Open<EditNameView>();
        // a 30-byte paste lands capped in the field
        edit.inputField!.Value = new string('b', 30);
        Assert.Equal(new string('b', 23), edit.inputField.Value);
        // Confirm gets the text the field holds, which assigning Value has already cut to 23
        // bytes.
        Assert.True(edit.Confirm(edit.inputField.Value));
        Assert.Equal(new string('b', 23), h.Wallet.User.GetUserData().PlayerName);
        Assert.Single(changes);
        Assert.Equal(new string('b', 23), account.nameTxt!.Value);
    }

    [Fact]
    public void ANameThatHoldsMarkupIsShownAsWritten()
    {
        // a name stored before the field refused brackets (or one of another player's): a label reading tags drew
        // nothing for it
        const string name = "<color=red></color>";
        h.Wallet.User.GetUserData().PlayerName = name;
        var account = h.Open<AccountView>();
        // Lets the opened view run two frames before its drawn width is measured.
        h.Host.RunFrames(2);
        Assert.Equal(name, account.nameTxt!.Value);
        // Value is the same whether or not tags are read, so only the width shows that the text is
        // drawn. The 19 characters must take more than five font sizes.
        Assert.True(account.nameTxt.PreferredWidth > account.nameTxt.FontSize * 5, "drawn width " + account.nameTxt.PreferredWidth);
    }

    [Fact]
    public void AnEmptyNameIsRefused()
    {
        var before = h.Wallet.User.GetUserData().PlayerName;
        var edit = h.Open<EditNameView>();
        var changes = h.Record<PlayerNameChangeEvent>();
        Assert.False(edit.Confirm(""));
        Assert.Equal(before, h.Wallet.User.GetUserData().PlayerName);
        Assert.Empty(changes);
    }

    /// <summary>
    /// A guest sees the bind button and has no icon. The other three states see the linked button,
    /// each with its own icon name.
    /// </summary>
    [Theory]
    [InlineData(LoginState.Guest, true, null)]
    [InlineData(LoginState.Apple, false, "icon_02")]
    [InlineData(LoginState.Google, false, "icon_01")]
    [InlineData(LoginState.Facebook, false, "icon_03")]
    public void TheLoginStateShowsTheBindButtonOrTheIcon(LoginState state, bool bindShown, string? icon)
    {
        // Set before opening, because the buttons are checked straight after the view opens.
        h.C.GetSystem<SaveDataSystem>().loginType = state;
        var account = h.Open<AccountView>();
        Assert.Equal(bindShown, account.linkBtn!.GameObject.ActiveSelf);
        Assert.Equal(!bindShown, account.linkedBtn!.GameObject.ActiveSelf);
        Assert.Equal(icon, AccountView.BindIcon(state));
    }
}
