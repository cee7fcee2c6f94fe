using Skychase.Platform.Core;
using Skychase.Platform.Services;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>Shows the game's version ("v1.0.0 (3f2a1c9)") in its text, as the main menu's corner does.</summary>
[RequiresComponent(typeof(Text))]
public sealed partial class VersionLabel : Component
{
    protected override void OnCreate() => GetComponent<Text>()!.text = "v" + RunDescription.ShortVersion;
}
