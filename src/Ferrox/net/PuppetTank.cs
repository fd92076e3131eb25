using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.Tweens;
using Ferrox.Platform.UI;
using Ferrox.Tanks;

namespace Ferrox.Net;

/// <summary>
/// A tank as the client draws it from the server's snapshots: hull, top, cannon and shadow sprites of its type, skin
/// and level, the name over it (with <see cref="PersonMark"/> for a person) and its health bar, placed each tick by the
/// client's world. It has no body and no collider: nothing on the client decides anything about it.
/// </summary>
public sealed class PuppetTank : Component
{
    /// <summary>Put before a person's name over the tank and in the top list; computer tanks have none.</summary>
    public const string PersonMark = BasePlayer.PersonMark;

    // The sprites, the name and the bar, made together by Make; a puppet added any other way has none and shows nothing.
    private sealed record Parts(SpriteRenderer Hull, SpriteRenderer Top, SpriteRenderer Cannon, Label Name, Image Bar, GameObject Label, SpriteRenderer Shield);

    private Parts? _parts;
    private int _type = -1, _skin = -1, _level = -1;
    private bool _frame;
    private bool _shielded, _shieldGoing;
    private Vector2 _lastPosition;
    // The health last dressed with; NaN before the first (a tank first seen is no hit).
    private float _health = float.NaN;

    /// <summary>The name shown, without the mark.</summary>
    public string ShownName { get; private set; } = "";

    /// <summary>True when the name over the tank carries the person mark.</summary>
    public bool ShowsPerson { get; private set; }

    /// <summary>True while the spawn shield's bubble shows around the tank (blinking in its last part, as in a local match).</summary>
    public bool ShowsShield => _parts is { Shield.enabled: true };

    /// <summary>Builds a puppet as a root object named <paramref name="name"/>.</summary>
    public static PuppetTank Make(string name, GameObject? parent)
    {
        GameObject root = parent is null ? new GameObject(name) : SceneParts.Child(parent, name);
        PuppetTank t = root.AddComponent<PuppetTank>();
        t.Build();
        return t;
    }

    private void Build()
    {
        TankSkin look = TankSprites.Skins[0];
        SpriteRenderer hull = Sprite("Hull", look.bodies[0].bodySkins[0], DrawLayers.TankHull);
        SpriteRenderer top = Sprite("Top", look.topSkins[0], DrawLayers.TankTop);
        SpriteRenderer cannon = Sprite("Cannon", look.canonSkins[0], DrawLayers.TankCannon);
        SpriteRenderer shadow = Sprite("Shadow", TankSprites.Shadow, DrawLayers.TankShadow);
        shadow.transform.localPosition = new Vector3(0.06f, -0.08f, 0f);
        SpriteRenderer shield = Sprite("SpawnShield", ShieldSprites.Bubble, ShieldSprites.Order);
        shield.enabled = false;

        GameObject label = SceneParts.Child(gameObject, "Label");
        Canvas canvas = label.AddComponent<Canvas>();
        canvas.mode = CanvasMode.World;
        canvas.pixelsPerUnit = 100f;
        label.AddComponent<UIRect>().size = new Vector2(240f, 240f);
        GameObject nameObj = SceneParts.Child(label, "Name");
        nameObj.AddComponent<UIRect>().size = new Vector2(240f, 46f);
        nameObj.transform.localPosition = new Vector3(0f, 112f, 0f);
        Label nameLabel = nameObj.AddComponent<Label>();
        nameLabel.fontSize = 38f;
        nameLabel.color = Color.black;
        GameObject back = SceneParts.Child(label, "HealthBack");
        back.AddComponent<UIRect>().size = new Vector2(104f, 14f);
        back.transform.localPosition = new Vector3(0f, 74f, 0f);
        back.AddComponent<Image>().color = Color.FromHex(0x1B1B1F, 0.8f);
        GameObject fill = SceneParts.Child(back, "Health");
        fill.AddComponent<UIRect>().size = new Vector2(98f, 8f);
        Image bar = fill.AddComponent<Image>();
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 1f;
        _parts = new Parts(hull, top, cannon, nameLabel, bar, label, shield);
    }

    /// <summary>
    /// Dresses the tank as <paramref name="e"/> says (type, skin, level, health) with the name <paramref name="name"/>;
    /// <paramref name="own"/> is the client's own tank (its bar is green, the others' red).
    /// </summary>
    public void Dress(in WireEntity e, string name, bool own, bool darkFloor)
    {
        if (_parts is not { } p) return;
        TankSkin[] skins = TankSprites.Skins;
        int type = Math.Clamp((int)e.TankType, 0, skins.Length - 1);
        TankSkin look = skins[type];
        int skin = Math.Clamp((int)e.Skin, 0, look.bodies.Length - 1);
        int level = Math.Clamp((int)e.Level, 0, look.canonSkins.Length - 1);
        if (type != _type || skin != _skin)
        {
            p.Hull.sprite = look.bodies[skin].bodySkins[0];
            p.Top.sprite = look.topSkins[Math.Min(skin, look.topSkins.Length - 1)];
        }

        if (type != _type || level != _level) p.Cannon.sprite = look.canonSkins[level];
        _type = type;
        _skin = skin;
        _level = level;
        string shown = (e.Person ? PersonMark : "") + NameText.Cut(name);
        if (p.Name.text != shown) p.Name.text = shown;
        p.Name.color = darkFloor ? Color.white : Color.black;
        ShownName = name;
        ShowsPerson = e.Person;
        p.Bar.color = own ? Color.FromHex(0x3CCB5A) : Color.FromHex(0xE0483E);
        p.Bar.fillAmount = e.MaxHealth > 0f ? Math.Clamp(e.Health / e.MaxHealth, 0f, 1f) : 0f;
        if (e.Health < _health) Hit(own);
        _health = e.Health;
        _shielded = e.Shielded;
        _shieldGoing = e.ShieldGoing;
        ShowShield();
    }

    protected override void Update() => ShowShield();

    // The bubble while the server says the shield is up; in its going part shown during the first half of every blink
    // period, by this client's own clock (the server tells only that it is going, not the phase).
    private void ShowShield()
    {
        if (_parts is not { } p) return;
        bool on = _shielded;
        if (on && _shieldGoing) on = Time.timeAsDouble % SpawnShield.BlinkPeriod < SpawnShield.BlinkPeriod * 0.5;
        if (p.Shield.enabled != on) p.Shield.enabled = on;
    }

    /// <summary>Hits shown on this tank so far (its health dropping between two snapshots).</summary>
    public int Hits { get; private set; }

    // A hit as a local match shows it: the own tank flashes white as the player's does, another tank's hull is tinted
    // red and fades back over half a second as a computer tank's is.
    private void Hit(bool own)
    {
        if (_parts is not { } p) return;
        Hits++;
        if (own)
        {
            HitFlash flash = GetComponent<HitFlash>() ?? gameObject.AddComponent<HitFlash>();
            flash.hull = p.Hull;
            flash.Flash();
        }
        else
        {
            Tween.ColorFrom(p.Hull.material, Color.red, RedFlashSeconds);
        }
    }

    /// <summary>Seconds another tank's red tint takes to fade after a hit, as a computer tank's.</summary>
    public const float RedFlashSeconds = 0.5f;

    /// <summary>Puts the tank at <paramref name="position"/> facing <paramref name="degrees"/>; the tracks roll while it moves.</summary>
    public void Place(Vector2 position, float degrees)
    {
        transform.position = new Vector3(position, 0f);
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
        if (_parts is { } p) p.Label.transform.rotation = Quaternion.Identity;
        if (_parts is { } q && Vector2.DistanceSquared(position, _lastPosition) > 1e-6f && _type >= 0)
        {
            _frame = !_frame;
            q.Hull.sprite = TankSprites.Skins[_type].bodies[_skin].bodySkins[_frame ? 1 : 0];
        }

        _lastPosition = position;
    }

    private SpriteRenderer Sprite(string name, Sprite sprite, int order)
    {
        GameObject o = SceneParts.Child(gameObject, name);
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return r;
    }
}
