using Skychase.Platform.Core;

namespace Skychase.Game.Frontend;

/// <summary>Lets a button show or hide a screen of the menus that no controller switches itself (mode, level and settings screens, dialogues).</summary>
public sealed partial class MenuPanel : Component
{
    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);
}
