/*
 * Tests that a failing preference save puts a notice on screen once. It opens a store in a
 * temporary folder, blocks the save by occupying its temporary file name, and follows the card as
 * it appears, hides and stays hidden on a second failure.
 */
using SwoleSprint.Engine;

namespace SwoleSprint.Game.Tests.Screens;

public class SaveProblemNoticeTests
{
    [Fact]
    public void A_save_that_fails_is_told_on_screen_once_for_a_few_seconds()
    {
        string dir = Path.Combine(Path.GetTempPath(), "swole-notice-" + Guid.NewGuid().ToString("N"));
        bool toStderr = Log.ToStandardError;
        // This switch is static and shared by the process, so the old value is put back in the
        // finally block.
        Log.ToStandardError = false;
        try
        {
            using var host = new HeadlessHost();
            host.World.Prefs = PreferenceStore.Open(dir);
            var notice = new SceneObject("GameServices").AddComponent<SaveProblemNotice>();
            host.Step(3);
            // The card is not created until a save has failed.
            Assert.Null(notice.Card);

            // A folder where the temporary file goes makes every save fail.
            Directory.CreateDirectory(Path.Combine(dir, PreferenceStore.TempFileName));
            host.World.Prefs.SetInt(SaveDataName.TOTAL_GOLD, 5);
            host.Step();
            var card = notice.Card!;
            Assert.True(card.ActiveInHierarchy);
            Assert.Contains(card.GetComponentsInChildren<Text>(), t => t.Value == SaveProblemNotice.Title);

            host.RunFor(7f);
            Assert.False(card.ActiveSelf);
            host.World.Prefs.SetInt(SaveDataName.TOTAL_GOLD, 6);
            host.Step();
            // A second failing save neither builds another card nor shows the old one again.
            Assert.Same(card, notice.Card);
            Assert.False(card.ActiveSelf);
        }
        finally
        {
            Log.ToStandardError = toStderr;
            // The host is declared inside the try, so it has been disposed before its folder is
            // deleted.
            Directory.Delete(dir, recursive: true);
        }
    }
}
