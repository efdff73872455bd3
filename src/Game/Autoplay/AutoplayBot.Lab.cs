using System.Numerics;
using SwoleSprint.Engine;

namespace SwoleSprint.Game;

// The bot in the laboratory. On the first visit it follows the tutorial: buy, inject the right arm, start.
// Later it buys injectors while the buy button takes a press, injects each into its weakest limb and taps
// that limb once (the tap paints it in its new level's colour), buys
// the cheapest upgrade it can afford while there is one, then at most one variant (the dearest unlocked one
// it can afford, not the one in use), watches the figure change, and starts the level. It acts by touches
// only: taps on the buttons, and a finger that takes an injector from the rack and carries it until the
// injector aims at the limb.
public sealed partial class AutoplayBot
{
    enum LabAct { Choose, Tap, Take, Carry, Settle, Look, Watch, Leave }

    const int MaxLabPurchases = 40;     // a free buy button must not keep it in the lab for ever
    const int CarryTimeoutFrames = 360;
    const int MinCarryFrames = 36;      // the injector flies to the finger for half a second first
    const int VariantChangeFrames = 190; // the tube's change runs 3 s; leaving sooner fades it out unseen

    int _labLoad = -1;
    LabAct _labAct;
    int _labFrames;
    int _labPurchases;
    bool _labVariantBought;
    int _labAimedFrames;
    Vector2 _labFinger;
    Button? _labButton;
    LimbGrowthManager? _labTarget;
    LimbGrowthManager? _labLook;   // the limb just injected, to be tapped once it settles
    bool _labTutorial;
    bool _labFumble;    // this drop slips and lands beside the limb
    ShapeSystem? _labBody;

    /// <summary>Injections the bot has made in the laboratory so far.</summary>
    public int LabInjections { get; private set; }

    /// <summary>True while the laboratory is the scene; the bot then plays it and nothing else.</summary>
    bool ThinkLab()
    {
        if (BoxPanel.Instance is not { IsAlive: true } tray || !tray.Owner.ActiveInHierarchy) return false;
        if (_labLoad != _world.Scenes.LoadCount)
        {
            _labLoad = _world.Scenes.LoadCount;
            _labAct = LabAct.Choose;
            _labFrames = 0;
            _labPurchases = 0;
            _labVariantBought = false;
            _labLook = null;
            _labBody = _world.FindObjectOfType<ShapeSystem>();
            LabVisits++;
            Release();
        }
        // An ad from the level before may still be up, and a tap from its panel may still be lifting.
        if (Tapping() || AnswerAd()) return true;
        _labFrames++;
        switch (_labAct)
        {
            case LabAct.Choose: LabChoose(tray); break;
            case LabAct.Tap: LabTap(); break;
            case LabAct.Take: LabTake(); break;
            case LabAct.Carry: LabCarry(); break;
            case LabAct.Settle: LabSettle(tray); break;
            case LabAct.Look: LabLook(); break;
            case LabAct.Watch: if (_labFrames >= VariantChangeFrames) { _labAct = LabAct.Choose; _labFrames = 20; } break;
            case LabAct.Leave: Release(); break;
        }
        return true;
    }

    void LabChoose(BoxPanel tray)
    {
        if (_labFrames < 20) return;   // let the room settle after the load or the last act
        var market = MarketManager.instance is { IsAlive: true } m ? m : null;
        var canvas = CanvasManager.instance is { IsAlive: true } c ? c : null;
        if (market == null || canvas == null) return;
        int level = _world.Prefs.GetInt(SaveDataName.LEVEL, 1);
        int step = _world.Prefs.GetInt(SaveDataName.TUTORIAL, 0);
        float stock = market.totalInjector;
        _labTutorial = level == 1 && step < 3;
        if (_labTutorial)
        {
            if (step == 0) LabBeginTap(market.buyButton, LabAct.Choose);
            else if (step == 1 && stock >= 1f) LabBeginTake(_labBody?.rightArmManager);
            else if (step == 2) LabBeginTap(canvas.goGameButton, LabAct.Leave);
            return;
        }
        // A new look comes first: a variant it has never worn, once it can pay for it.
        if (VariantsBought == 0 && BuyVariant(market)) return;
        var weakest = WeakestLimb();
        if (weakest != null && stock >= 1f)
        {
            LabBeginTake(weakest);
            return;
        }
        if (weakest != null && _labPurchases < MaxLabPurchases && market.buyButton is { AcceptsTouches: true } buy)
        {
            _labPurchases++;
            LabBeginTap(buy, LabAct.Choose);
            return;
        }
        if (_labPurchases < MaxLabPurchases && CheapestUpgrade() is { } upgrade)
        {
            _labPurchases++;
            UpgradesBought++;
            LabBeginTap(upgrade, LabAct.Choose);
            return;
        }
        if (BuyVariant(market)) return;
        LabBeginTap(canvas.goGameButton, LabAct.Leave);
    }

    /// <summary>Taps the dearest variant it can buy, once a visit, and watches the change; false when there is none.</summary>
    bool BuyVariant(MarketManager market)
    {
        if (_labVariantBought || DearestVariant(market) is not { } variant) return false;
        _labVariantBought = true;
        VariantsBought++;
        LabBeginTap(variant, LabAct.Watch);
        return true;
    }

    /// <summary>
    /// The dearest variant button that takes a press: shown once its tube is unlocked, pressable while another
    /// variant is in use and the gold is above its price. None when no variant is for sale.
    /// </summary>
    static Button? DearestVariant(MarketManager market)
    {
        Button? best = null;
        int bestPrice = -1;
        foreach (var (button, price, tip) in new[] { (market.normalButton, market.NormalCost, 0), (market.fireButton, market.FireCost, 1), (market.iceButton, market.IceCost, 2) })
        {
            if (tip == market.PlayerTips || button is not { IsAlive: true, AcceptsTouches: true } || price <= bestPrice) continue;
            best = button;
            bestPrice = price;
        }
        return best;
    }

    /// <summary>The upgrade button that takes a press at the lowest price, or none.</summary>
    Button? CheapestUpgrade()
    {
        if (_world.FindObjectOfType<PowerUpButtonsManager>() is not { } panel) return null;
        Button? best = null;
        float bestPrice = float.PositiveInfinity;
        foreach (var upgrade in panel.upManager)
        {
            if (upgrade is not { IsAlive: true } || upgrade.GetComponent<Button>() is not { AcceptsTouches: true } button) continue;
            float price = upgrade.isPower || upgrade.isWall ? upgrade.powerCost : upgrade.startLevelCost;
            if (price < bestPrice)
            {
                best = button;
                bestPrice = price;
            }
        }
        return best;
    }

    /// <summary>The arm, leg or hips with the lowest level below the limit; ties go right arm, left arm, right leg, left leg, hips.</summary>
    LimbGrowthManager? WeakestLimb()
    {
        if (_labBody is not { IsAlive: true } body) return null;
        LimbGrowthManager? best = null;
        foreach (var limb in new LimbGrowthManager[] { body.rightArmManager, body.leftArmManager, body.rightLegManager, body.leftLegManager, body.hipsManager })
        {
            if (limb == null || !limb.CanInject()) continue;
            if (best == null || limb.steroidLevel < best.steroidLevel) best = limb;
        }
        return best;
    }

    // --- taps on buttons ---

    LabAct _afterTap;

    void LabBeginTap(Button? button, LabAct after)
    {
        if (button is not { IsAlive: true } || !button.AcceptsTouches) return;
        _labButton = button;
        _afterTap = after;
        _labAct = LabAct.Tap;
        _labFrames = 0;
    }

    void LabTap()
    {
        if (_labButton is not { IsAlive: true } b || b.Target?.Rect.ScreenRect is not { } r)
        {
            Release();
            _labAct = LabAct.Choose;
            return;
        }
        if (_labFrames == 1) Press(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
        else if (_labFrames == 4)
        {
            Release();
            _labAct = _afterTap;
            _labFrames = 0;
        }
    }

    // --- carrying an injector from the rack to a limb ---

    void LabBeginTake(LimbGrowthManager? target)
    {
        if (target == null) return;
        _labTarget = target;
        _labFumble = Fumbles();
        _labAct = LabAct.Take;
        _labFrames = 0;
    }

    void LabTake()
    {
        var tray = BoxPanel.Instance;
        var cam = Camera.Main;
        if (cam == null)
        {
            _labAct = LabAct.Choose;
            return;
        }
        if (_labFrames == 1)
        {
            var rack = tray.injButton.Transform;
            var p = cam.WorldToScreenPoint(rack.TransformPoint(new Vector3(0f, 0.12f, 0f)));
            _labFinger = new Vector2(p.X, p.Y);
            Press(_labFinger);
            return;
        }
        if (HeldHandle() != null)
        {
            _labAct = LabAct.Carry;
            _labFrames = 0;
            _labAimedFrames = 0;
        }
        else if (_labFrames > 6)
        {
            Release();
            _labAct = LabAct.Choose;
            _labFrames = 0;
        }
    }

    void LabCarry()
    {
        var handle = HeldHandle();
        var dedector = handle?.injector.GetComponent<RayDedector>();
        if (handle == null || dedector == null || _labTarget is not { IsAlive: true } target || Camera.Main is not { } cam)
        {
            Release();
            _labAct = LabAct.Settle;
            _labFrames = 0;
            return;
        }
        if (AimPoint(dedector, target, cam) is { } aimed)
        {
            // A slipping hand lets go a little too high, off the limb.
            var goal = _labFumble ? aimed + new Vector2(0f, ScreenSize.Y * 0.12f) : aimed;
            var step = goal - _labFinger;
            float max = ScreenSize.Y * 0.03f;
            if (step.Length() > max) step = Vector2.Normalize(step) * max;
            _labFinger += step;
            _input.Move(Finger, _labFinger);
        }
        bool onTarget = dedector.rayHit && dedector.hit.Collider?.Owner == target.Owner;
        _labAimedFrames = onTarget ? _labAimedFrames + 1 : 0;
        bool slipped = _labFumble && _labFrames >= MinCarryFrames + 12;
        if ((_labFrames >= MinCarryFrames && _labAimedFrames >= 3) || slipped || _labFrames > CarryTimeoutFrames)
        {
            if (onTarget)
            {
                LabInjections++;
                if (!_labTutorial) _labLook = target;
            }
            Release();
            _labAct = LabAct.Settle;
            _labFrames = 0;
        }
    }

    /// <summary>Where the finger must be for the needle's tip to lie over the middle of the limb's collider on the screen.</summary>
    Vector2? AimPoint(RayDedector dedector, LimbGrowthManager target, Camera cam)
    {
        if (target.GetComponent<BoxCollider>() is not { } box) return null;
        var limb = cam.WorldToScreenPoint(target.Transform.TransformPoint(box.Center));
        var tip = cam.WorldToScreenPoint(dedector.TipPoint);
        return _labFinger + new Vector2(limb.X - tip.X, limb.Y - tip.Y);
    }

    static InjectorOfset? HeldHandle()
    {
        foreach (var h in SceneObject.FindObjectsOfType<InjectorOfset>())
            if (h.Dragging) return h;
        return null;
    }

    void LabSettle(BoxPanel tray)
    {
        // The injection plays for about 1.25 s; the tray is free again once it is released.
        if (_labFrames < 30 || tray.IsSelect || SceneObject.FindObjectOfType<RayDedector>() is { coroutineWorking: true }) return;
        _labAct = _labLook != null ? LabAct.Look : LabAct.Choose;
        _labFrames = 0;
    }

    /// <summary>A tap on the middle of the limb just injected, as a player would to see its new colour.</summary>
    void LabLook()
    {
        if (_labFrames == 1)
        {
            if (_labLook is { IsAlive: true } limb && limb.GetComponent<BoxCollider>() is { } box && Camera.Main is { } cam)
            {
                var p = cam.WorldToScreenPoint(limb.Transform.TransformPoint(box.Center));
                Press(new Vector2(p.X, p.Y));
            }
            _labLook = null;
        }
        else if (_labFrames == 4)
        {
            Release();
            _labAct = LabAct.Choose;
            _labFrames = 0;
        }
    }
}
