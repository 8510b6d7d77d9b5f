using System.Numerics;
using Ringfall.Engine;
using Ringfall.Engine.UI;
using Ringfall.Game.Content;
using Ringfall.Game.Progress;

namespace Ringfall.Desktop.Headless;

/// <summary>
/// Random play under a seed, through the same input the window hands the engine: clicks and drags anywhere on the
/// screen, key and gamepad presses, stick moves, shop actions a player can reach, and now and then a scene load.
/// Every input runs at least one frame of 1/60 s and is followed by <see cref="MonkeyChecks"/>; the first thing that
/// breaks ends the run with the input's number, so the same seed shows it again.
/// </summary>
internal sealed class Monkey
{
    public const float FrameSeconds = 1f / 60f;

    private static readonly string[] s_keys =
    [
        NavigationKeys.Up, NavigationKeys.Down, NavigationKeys.Left, NavigationKeys.Right, NavigationKeys.Tab,
        NavigationKeys.Enter, NavigationKeys.KeypadEnter, NavigationKeys.Escape, NavigationKeys.PadUp, NavigationKeys.PadDown,
        NavigationKeys.PadLeft, NavigationKeys.PadRight, NavigationKeys.PadA, NavigationKeys.PadB, NavigationKeys.PadStart,
        "F11", "K", "P", "W", "A", "S", "D", "Space",
    ];

    private static readonly string[] s_shopKinds = ["Skins", "Weapons", "Floaters"];

    private readonly GameRuntime _runtime;
    private readonly GameRandom _random;
    private readonly MonkeyChecks _checks;

    public Monkey(GameRuntime runtime, ulong seed)
    {
        _runtime = runtime;
        _random = new GameRandom(seed);
        _checks = new MonkeyChecks(runtime);
    }

    public GameRuntime Runtime => _runtime;
    public long Inputs { get; private set; }
    public long Frames { get; private set; }
    public int SceneLoads { get; private set; }
    public int ShopActions { get; private set; }
    public int OtherErrors => _checks.OtherErrors;

    /// <summary>What broke, with the input that broke it; null while everything holds.</summary>
    public string? Failure { get; private set; }

    /// <summary>The checks, without an input first.</summary>
    public string? CheckNow() => _checks.Check();

    /// <summary>Gives <paramref name="inputs"/> inputs, or fewer when one breaks something; true when none did.</summary>
    public bool Run(long inputs)
    {
        for (var i = 0; i < inputs && Failure is null; i++)
        {
            Give();
        }
        return Failure is null;
    }

    private void Give()
    {
        Inputs++;
        var what = "";
        try
        {
            what = _random.Range(0, 100) switch
            {
                < 25 => Click(),
                < 40 => Drag(),
                < 62 => Key(),
                < 77 => Stick(),
                < 92 => Shop(),
                < 94 => LoadScene(),
                _ => Idle(),
            };
        }
        catch (Exception e)
        {
            Failure = $"input {Inputs} ({what}, scene {_runtime.ActiveScene.BuildIndex}) threw {e}";
            return;
        }
        if (_checks.Check() is { } broken)
        {
            Failure = $"input {Inputs} ({what}, scene {_runtime.ActiveScene.BuildIndex}): {broken}";
        }
    }

    private Vector2 AnyPoint() =>
        new(_random.Range(0f, _runtime.Screen.Width - 1), _random.Range(0f, _runtime.Screen.Height - 1));

    private string Click()
    {
        var at = AnyPoint();
        _runtime.Input.Press(at);
        Frame();
        _runtime.Input.Release(at);
        Frame();
        return $"click at {at.X:0},{at.Y:0}";
    }

    private string Drag()
    {
        var from = AnyPoint();
        var to = AnyPoint();
        var steps = _random.Range(2, 40);
        var input = _runtime.Input;
        input.Press(from);
        Frame();
        for (var s = 1; s <= steps; s++)
        {
            input.PointerPosition = Vector2.Lerp(from, to, s / (float)steps);
            input.PointerHeld = true;
            Frame();
        }
        input.Release(to);
        Frame();
        return $"drag from {from.X:0},{from.Y:0} to {to.X:0},{to.Y:0} over {steps} frames";
    }

    private string Key()
    {
        var key = s_keys[_random.Range(0, s_keys.Length)];
        _runtime.Input.PressKey(key);
        Frame();
        return "key " + key;
    }

    private string Stick()
    {
        var input = _runtime.Input;
        if (_random.Range(0, 5) == 0)
        {
            input.StickOverride = null;
        }
        else
        {
            var angle = _random.Range(0f, MathF.Tau);
            input.StickOverride = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * _random.Range(0f, 1f);
        }
        var frames = _random.Range(1, 30);
        for (var f = 0; f < frames; f++)
        {
            Frame();
        }
        return $"stick {input.StickOverride?.ToString() ?? "let go"} for {frames} frames";
    }

    /// <summary>What a player can do in the shop from where it stands: a door while the doors show, paging, buying, back.</summary>
    private string Shop()
    {
        var shop = _runtime.ActiveScene.FindFirst<Shop>();
        if (shop is null)
        {
            return Key();
        }
        ShopActions++;
        string done;
        if (shop.shopPanel is { ActiveInHierarchy: true })
        {
            switch (_random.Range(0, 5))
            {
                case 0:
                    shop.NextPage();
                    done = "shop next";
                    break;
                case 1:
                    shop.PrevPage();
                    done = "shop previous";
                    break;
                case 2 when shop.confirmButton is not { Interactable: false }:
                    shop.ConfirmOrBuy();
                    done = "shop confirm";
                    break;
                case 3:
                    shop.CloseShop();
                    done = "shop back";
                    break;
                default:
                    var tab = s_shopKinds[_random.Range(0, s_shopKinds.Length)];
                    shop.OpenShop(tab);
                    done = "shop tab " + tab;
                    break;
            }
        }
        else if (shop.mainPanel is { ActiveInHierarchy: true })
        {
            var kind = s_shopKinds[_random.Range(0, s_shopKinds.Length)];
            shop.OpenShop(kind);
            done = "shop door " + kind;
        }
        else
        {
            done = "shop out of reach";
        }
        Frame();
        return done;
    }

    private string LoadScene()
    {
        var index = _random.Range(SceneList.Menu, SceneList.LastArena + 1);
        _runtime.LoadScene(index);
        SceneLoads++;
        Frame();
        return "load scene " + index;
    }

    private string Idle()
    {
        var frames = _random.Range(1, 60);
        for (var f = 0; f < frames; f++)
        {
            Frame();
        }
        return $"{frames} frames with hands off";
    }

    private void Frame()
    {
        _runtime.Tick(FrameSeconds);
        Frames++;
    }
}
