using System.Diagnostics.CodeAnalysis;

// Names that break the naming rules of .editorconfig on purpose: each is the name the game's design gives
// the member, and the tuning, the world builders and the tests use it as it is. The build checks every
// other name (IDE1006); add a line here only for a name the design fixes.

// Enumerations nested in a behaviour are named with a leading underscore.
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "type", Target = "~T:Talvorin.Farms.BuyFarmButton._farmTypeEnum", Justification = "A nested enumeration as the design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "type", Target = "~T:Talvorin.Farms.FarmSound._farmTypeEnum", Justification = "A nested enumeration as the design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "type", Target = "~T:Talvorin.Arenas.ArenaButton._arenaTypeEnum", Justification = "A nested enumeration as the design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "type", Target = "~T:Talvorin.Arenas.ArenaButton._arenaTypeDirectionEnum", Justification = "A nested enumeration as the design names it.")]

// Fields the design names without the leading underscore.
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Talvorin.Farms.AnimalStateMachine.state", Justification = "A public field as the design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Talvorin.Arenas.ArenaHumansStateMachine.state", Justification = "A field as the design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Talvorin.Farms.FillPad.money_value", Justification = "A field as the design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Talvorin.Markets.MarketQueue.cartSlot", Justification = "A field as the design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Talvorin.Settings.DevelopOptions._FPSMenu", Justification = "A field as the design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Talvorin.Settings.DevelopOptions._AdsMenu", Justification = "A field as the design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Talvorin.Settings.DevelopOptions._FPSToggle", Justification = "A field as the design names it.")]

// A class the design names with a number after an underscore: the second wallet.
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "type", Target = "~T:Talvorin.Persistence.Wallet_000", Justification = "A class as the design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Talvorin.Monetisation.ADSShower.versionText", Justification = "A field as the design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Talvorin.Monetisation.ADSShower.interstitialStatus", Justification = "A field as the design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Talvorin.Monetisation.ADSShower.rewardedStatus", Justification = "A field as the design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Talvorin.Monetisation.ADSShower.appReturnButtonText", Justification = "A field as the design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Talvorin.Monetisation.ADSShower.isAppReturnEnable", Justification = "A field as the design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Talvorin.Monetisation.ADSShower.userRewardEarned", Justification = "A field as the design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Talvorin.Monetisation.ADSShower.manager", Justification = "A field as the design names it.")]
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Talvorin.Monetisation.ADSShower.bannerView", Justification = "A field as the design names it.")]

// The effect a small catchable leaves behind, as the design names it.
[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~F:Talvorin.Carrying.SmallObjectForCatch._VFX", Justification = "A field as the design names it.")]
