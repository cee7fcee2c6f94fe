using Skychase.Platform.Core;
using Skychase.Platform.Services;
using Skychase.Platform.Storage;
using Skychase.Platform.Ui;

namespace Skychase.Game.Frontend;

/// <summary>The settings' game page: the version, and the data folder where progress, settings, controls and the log are kept.</summary>
public sealed partial class GameInfo : Component
{
    public Text? version;
    public Text? dataFolder;

    protected override void OnEnable()
    {
        version!.text = "SKYCHASE " + RunDescription.ShortVersion;
        dataFolder!.text = Engine.GetSystem<DataDirectoryAccess>().DirectoryPath;
    }
}
