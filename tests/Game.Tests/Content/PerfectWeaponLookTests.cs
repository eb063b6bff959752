using Garrow.Engine.Rendering;
using IdleGarrow.State;
using IdleGarrow.Tables;

namespace Garrow.Game.Tests.Content;

/// <summary>
/// A perfect weapon in a hand glows through the preload store's wipe: its hand material takes the wipe's shader and
/// glow and keeps its own picture; an ordinary weapon, or a store without the wipe, draws the rig's plain look.
/// </summary>
public sealed class PerfectWeaponLookTests : IDisposable
{
    private readonly Material bare = new() { Name = "rig" };
    private readonly Texture2D picture = new(4, 4, null, "gun");

    public void Dispose() => PreloadResourceData.ResetForTests();

    [Theory]
    // the wipe in the store, the weapon perfect -> the hand glows
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void A_hand_glows_only_for_a_perfect_weapon_with_the_wipe_in_the_store(bool wipeStored, bool perfect, bool glows)
    {
        PreloadResourceData.ResetForTests();
        if (wipeStored)
            PreloadResourceData.LoadPrefab(PreloadResourceData.FindMadeInGame);
        var hand = bare.Instantiate();
        hand.MainTexture = picture;
        FeatureUtils.WearWeaponLook(hand, perfect, bare);
        Assert.Equal(glows, MaterialLooks.Glow(hand, out var glow));
        Assert.Same(picture, hand.MainTexture);
        if (glows)
        {
            Assert.Equal(PreloadResourceData.PerfectWeaponShaderName, hand.ShaderName);
            Assert.True(glow.R > glow.B, "a gold glow, saw " + glow);
        }
        else
        {
            Assert.Equal(bare.ShaderName, hand.ShaderName);
        }
    }

    [Fact]
    public void A_perfect_weapon_swapped_for_an_ordinary_one_stops_glowing_and_keeps_its_picture()
    {
        PreloadResourceData.LoadPrefab(PreloadResourceData.FindMadeInGame);
        var hand = bare.Instantiate();
        hand.MainTexture = picture;
        FeatureUtils.WearWeaponLook(hand, true, bare);
        Assert.True(MaterialLooks.Glow(hand, out _));
        FeatureUtils.WearWeaponLook(hand, false, bare);
        Assert.False(MaterialLooks.Glow(hand, out _));
        Assert.Same(picture, hand.MainTexture);
        Assert.False(hand.HasFloat("_GlowIntensity"));
    }
}
