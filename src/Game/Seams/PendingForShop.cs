using SwoleSprint.Engine;

namespace SwoleSprint.Game;

// The market calls the laboratory's tray and tutorial, which land on their own branch. Until they are here
// the calls go by name, so the market builds and runs without them; whoever lands BoxPanel and
// TutorialManager replaces these with BoxPanel.Instance.InjectorCheck() and
// TutorialManager.Instance.ActiveHand(id), and deletes this file.

static class LabCalls
{
    public static void RefreshTray() => Call("BoxPanel", "InjectorCheck", null);

    public static void ActiveHand(int id) => Call("TutorialManager", "ActiveHand", id);

    static void Call(string type, string method, object? argument)
    {
        // Only on purchases and injections, never per frame.
        foreach (var c in SceneObject.FindObjectsOfType<Component>())
            if (c.GetType().Name == type && c.IsAlive)
            {
                c.Owner.SendEvent(method, argument);
                return;
            }
    }
}
