/*
 * Builds the object trees the menu tests work on, from a single child or a numbered row of buttons
 * up to two complete screens. Menu and Garage create a root, attach the controller, fill its
 * public fields and only then hand the root to the engine. They return before any frame has run,
 * so a test must advance a frame itself before it checks the opening state.
 */
using Skychase.Game.Frontend;
using Skychase.Game.Progress;
using Skychase.Platform.Audio;
using Skychase.Platform.Core;
using Skychase.Platform.Ui;

namespace Skychase.Game.Tests.Frontend;

/// <summary>Menu pieces built in code: detached objects filled in and then added, as a scene load does.</summary>
public static class MenuParts
{
    public static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name);
        // Set before the child joins its parent, so a panel meant to be off is never active inside
        // the tree.
        go.SetActive(active);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        return go;
    }

    public static Button[] Buttons(GameObject parent, string prefix, int count)
    {
        var result = new Button[count];
        // A button's place in the array, the number in its name and its order under the parent
        // agree; the level and mode screens are addressed by that index.
        for (var i = 0; i < count; i++) result[i] = Child(parent, prefix + i).AddComponent<Button>();
        return result;
    }

    /// <summary>The main menu's controller with its panels; "Next" is read on the first frame.</summary>
    public static UIManager Menu(GameWorld w)
    {
        var root = new GameObject("Menu");
        Child(root, "Holder").AddComponent<playerPreferenceManagerScript>();
        root.AddComponent<AudioSource>();
        var ui = root.AddComponent<UIManager>();
        // The starting states are the reverse of what an opened menu shows, so that a test can see
        // the first frame change them.
        ui.mainMenu = Child(root, "Main", active: false);
        ui.WeaponSelection = Child(root, "Vehicles");
        ui.watchvideo = Child(root, "WatchVideo");
        ui.Rewarded_VideoPanel = Child(root, "RewardedVideo", active: false);
        ui.Succesfully_Watched = Child(root, "Watched", active: false);
        ui._loadingpanel = Child(root, "Loading", active: false);
        // 64 samples of silence are enough, since the tests only count played sounds.
        ui.ClickSound = AudioClip.FromSamples("click", new float[64]);
        w.Engine.Add(root);
        return ui;
    }

    /// <summary>The vehicle screen with three vehicles, four speed markers, three price labels and both dialogues.</summary>
    public static VehicleSelection Garage(GameWorld w)
    {
        var root = new GameObject("Garage");
        Child(root, "Holder").AddComponent<playerPreferenceManagerScript>();
        root.AddComponent<AudioSource>();
        var v = root.AddComponent<VehicleSelection>();
        v.vehicles = new[] { Child(root, "Car0"), Child(root, "Car1"), Child(root, "Car2") };
        v.vlockImages = Child(root, "Lock");
        v.unlockBtns = Child(root, "Unlock");
        v.NextBtn = Child(root, "Next");
        // Labels and prices leave out the free car, so entry i belongs to vehicle i + 1: vehicle 1
        // has Price1 and 3000, vehicle 2 has Price2 and 10000. The third label and price and the
        // fourth speed marker have no vehicle here.
        v.UnlockLable = new[] { Child(root, "Price1"), Child(root, "Price2"), Child(root, "Price3") };
        v.prices = new[] { 3000, 10000, 30000 };
        v.speed = new[] { Child(root, "Speed0"), Child(root, "Speed1"), Child(root, "Speed2"), Child(root, "Speed3") };
        v.unlockDialogue = Child(root, "Buy", active: false);
        v.NoUnlockLevelDialogue = Child(root, "NoGold", active: false);
        v.Coin = Child(root, "Coin").AddComponent<Text>();
        v.ClickSound = AudioClip.FromSamples("click", new float[64]);
        w.Engine.Add(root);
        return v;
    }
}
