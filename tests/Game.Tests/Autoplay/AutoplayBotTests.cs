/*
 * Lets the autoplay bot drive a player through short hand-built tracks and checks how each run
 * ends. Track builds the scene, then creates the bot from its world and installs it as the input
 * source, after which the test steps frames until the bot reports what it waits for. Two helper
 * components stand between bot and game: one turns taps into a running start and strike triggers
 * into delayed hits, the other ends the level when the player crosses a line. The tests then
 * compare the bot's own counters with the state of the scene.
 */
using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game.Tests.Autoplay;

/// <summary>
/// The bot on small tracks, moved by the real movement controller: a tap starts the run (as a level's start
/// control does), and the strikes' animation events land a little after their triggers, as the clips raise them.
/// </summary>
public class AutoplayBotTests
{
    sealed class TapToRunAndStrike : Component
    {
        InteractionSystem? _hub;
        Animator? _anim;
        readonly List<(float At, Action Call)> _events = new();

        protected override void Start()
        {
            _hub = GetComponent<InteractionSystem>();
            _anim = GetComponent<Animator>();
        }

        protected override void Update()
        {
            if (Input.PointerDown && !_hub!.Dead) InputAndMove.Instance!.StartRuning();
            // Resetting the trigger as it is read queues one hit per strike; left set, it would
            // queue another in the next frame.
            foreach (var key in new[] { "RightArmAttack", "LeftArmAttack" })
                if (_anim!.IsTriggerSet(key))
                {
                    _anim.ResetTrigger(key);
                    _events.Add((Time.Now + 0.3f, () => _hub!.Hit()));
                }
            foreach (var e in SceneObject.FindObjectsOfType<EnamyAnimator>())
            {
                var anim = e.GetComponent<Animator>()!;
                if (!anim.IsTriggerSet("Hit")) continue;
                anim.ResetTrigger("Hit");
                _events.Add((Time.Now + 0.3f, () => e.Hit()));
            }
            // A due entry leaves the list before its call runs, so it cannot fire twice. The i--
            // makes the loop look at the same index again, where the next entry has moved in;
            // without it that entry would wait a frame.
            for (int i = 0; i < _events.Count; i++)
                if (_events[i].At <= Time.Now)
                {
                    var call = _events[i].Call;
                    _events.RemoveAt(i--);
                    call();
                }
        }
    }

    sealed class FinishLine : Component
    {
        bool _fired;
        protected override void OnTriggerEnter(Collider other)
        {
            // The flag is set before the boss state is told, so a second player collider entering
            // the line does not finish the level again. With no live boss state the crossing is
            // used up and nothing else happens.
            if (_fired || !other.CompareTag(GameTags.Player)) return;
            _fired = true;
            BossState.Live?.Finish();
        }
    }

    /// <summary>
    /// The strike key is added to the shape so that the player has an attack to trigger. The bot
    /// comes after the scene because its constructor takes the finished world, and it sees no input
    /// request until it is set as the source.
    /// </summary>
    static HubScene Track(Action<HubScene> pieces, out AutoplayBot bot, int levels = 1)
    {
        AutoplayBot? made = null;
        var s = new HubScene(extra: scene =>
        {
            scene.Shape.attackAnimKeys.Add("RightArmAttack");
            scene.Player.AddComponent<TapToRunAndStrike>();
            pieces(scene);
        });
        made = new AutoplayBot(s.W, levels);
        s.W.InputSource = made;
        bot = made;
        return s;
    }

    static void Finish(HubScene s, float z)
    {
        var line = new SceneObject("Finish");
        line.Transform.Position = new Vector3(0f, 1f, z);
        // The box reaches 3 units to either side and from the ground to a height of 2, so a player
        // dodging at x = 1.5 still crosses it.
        line.AddComponent<BoxCollider>(c => { c.Size = new Vector3(6f, 2f, 0.5f); c.IsTrigger = true; });
        line.AddComponent<FinishLine>();
    }

    [Fact]
    public void The_bot_taps_to_start_collects_dodges_beats_the_weaker_enemy_and_reaches_the_finish()
    {
        using var s = Track(scene =>
        {
            scene.Pickup(GameTags.GreenPoint, new Vector3(1.5f, 0.5f, 10f));
            scene.Pickup(GameTags.GreenPoint, new Vector3(1.5f, 0.5f, 14f));
            scene.Pickup(GameTags.Block, new Vector3(1.5f, 0.5f, 24f), size: 1.2f);
            scene.Pickup(GameTags.Gem, new Vector3(0.2f, 0.5f, 29f));
            scene.Enemy(99f, new Vector3(-1.5f, 0f, 36f));
            scene.Enemy(3f, new Vector3(1.5f, 0f, 46f));
            // The edge covers x from -3.0 to -1.4 and z from 50 to 58, just behind the weak enemy
            // on the right, so the bot fails if it swings far left after that fight.
            var edge = scene.Pickup(GameTags.Down, new Vector3(-2.2f, 0.5f, 54f));
            edge.GetComponent<BoxCollider>()!.Size = new Vector3(1.6f, 1f, 8f);
            Finish(scene, 66f);
        }, out var bot);

        Assert.True(s.Host.RunUntil(() => bot.Done, maxFrames: 60 * 60));
        Assert.Equal("finish", bot.LastResult);
        Assert.False(s.Hub.Dead);
        Assert.Equal(5f + 2f + 3f, s.Level.characterLevel);   // both injectors and the weak enemy, never the block
        Assert.Equal(1, s.Canvas.collectedGem);
        Assert.Equal("finish", RunSummary.ResultOf(s.W));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    [InlineData(-25f)]
    public void On_a_pole_the_bot_rolls_back_upright_and_holds_its_balance(float lean)
    {
        using var s = Track(_ => { }, out var bot);
        Assert.True(s.Host.RunUntil(() => s.Move.MoveForward, maxFrames: 120));
        s.Move.PoleStart(0f);
        s.Host.Step();
        s.Player.Transform.Rotation = MathEx.Euler(new Vector3(0f, 0f, lean));
        s.Host.RunFor(6f);
        Assert.False(s.Hub.Dead);
        Assert.Equal(MoveType.Pole, s.Move.MoveType);
        // Euler angles may read a small negative roll as nearly a full turn, so 359.5 is wrapped
        // to -0.5 before the range check.
        Assert.InRange(MathEx.Wrap180(s.Player.Transform.EulerAngles.Z), -1f, 1f);
    }

    [Fact]
    public void The_bot_retries_a_lost_level_and_stops_after_the_levels_it_was_asked_for()
    {
        using var s = Track(scene =>
        {
            // The pit spans x from -3.5 to 3.5, leaving the bot no way round, so each attempt is
            // lost.
            var pit = scene.Pickup(GameTags.Down, new Vector3(0f, 0.5f, 8f));
            pit.GetComponent<BoxCollider>()!.Size = new Vector3(7f, 1f, 1f);
        }, out var bot, levels: 2);

        // LevelsLeft counts up: it is the number of levels the bot has walked out of, 1 after the
        // first loss and 2 at the end, not the number still to play.
        Assert.True(s.Host.RunUntil(() => bot.LevelsLeft == 1, maxFrames: 60 * 20));
        s.Host.Step();
        Assert.Equal(2, s.W.Scenes.LoadCount);
        Assert.False(bot.Done);
        Assert.True(s.Host.RunUntil(() => bot.Done, maxFrames: 60 * 20));
        Assert.Equal("lost", bot.LastResult);
        Assert.Equal((2, 2, 0), (bot.LevelsLeft, bot.Losses, bot.Wins));
        s.Host.Step();
        Assert.Equal(3, s.W.Scenes.LoadCount);   // the second level was left through retry too
    }
}
