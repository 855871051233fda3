/*
 * Keeps three ring sets for one board cell and turns them into visuals. The current set is the
 * rules' state, the before set is a snapshot for undo, and the display set is what the break and
 * explosion animations strip and draw. InitCom must run first, because it creates the BlockItem
 * that does the drawing; until then redraws are skipped. Pointer events are passed on with the
 * cell itself, and the coroutines change only the display set, so the rules' state has to be
 * updated by the caller.
 */
using System.Collections;
using Concentric.Engine.Rendering;
using Concentric.Engine.Scenes;
using Concentric.Engine.Storage;
using Concentric.Engine.Timing;
using Concentric.Engine.Tweens;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Sound;
using Concentric.Game.Data;

namespace Concentric.Game.Board;

/// <summary>
/// One cell of a play board: its current rings (the rules' state), an undo copy and a display copy,
/// drawn by a <see cref="BlockItem"/>; the highlight, the finger hint, and the break and explosion effects.
/// </summary>
public class ChessesItem : Selectable, IChessesCell
{
    public int Column { get; set; }
    public int Row { get; set; }

    public Action<ChessesItem>? OnEnter;
    public Action<ChessesItem>? OnExit;

    private BlockItem? _com;
    private readonly RingsData _currentRingsData = new(RingsData.SlotCount);
    private readonly RingsData _beforeRingsData = new(RingsData.SlotCount);
    /// <summary>
    /// Nothing in this class fills this set, so a caller loads it through DisPlayRingsData before
    /// playing a break or explosion.
    /// </summary>
    private readonly RingsData _disPlayRingsData = new(RingsData.SlotCount);

    private SceneObject? effect_Obj, effect_Middle_Obj, effect_Big_Obj, effect_Small_Obj;
    private Image? effect_big_finger, effect_Small_finger, effect_Middle_finger;
    private Image? ItemFG;

    /// <summary>
    /// Before InitCom has made the BlockItem, the count comes from the scene: 3 when an object
    /// named Index3 is found, otherwise 2.
    /// </summary>
    public int MaxCount => _com?.MaxCount ?? (SceneObject.Find("Index3") is null ? 2 : 3);
    public RingsData CurrentData => _currentRingsData;
    public RingsData DisPlayRingsData => _disPlayRingsData;
    public RingsData BeforeRingsData => _beforeRingsData;
    public BlockItem? Com => _com;

    /// <summary>Whether the highlight shows.</summary>
    public bool IsHighlighted => ItemFG is { SceneObject.ActiveSelf: true };

    /// <summary>Whether the finger hint shows.</summary>
    public bool IsHinting => effect_Obj is { ActiveSelf: true };

    /// <summary>
    /// A repeated call reuses the BlockItem and the hint but empties all three ring sets, so it
    /// belongs before Load, not after.
    /// </summary>
    public void InitCom()
    {
        ItemFG = SceneObject.Find("ItemFG")?.GetComponent<Image>();
        if (_com is null)
        {
            _com = new BlockItem(SceneObject);
            BindTips();
        }
        ClearChesses();
        ChangeAnchorsColor(false);
    }

    /// <summary>
    /// Each lookup is null-conditional, so a template lacking one size's object or finger only
    /// loses that part of the hint. The hint starts inactive and stays so until TipsAnimation.
    /// </summary>
    private void BindTips()
    {
        if (effect_Obj is not null) return;
        var template = ResourceManager.Instance.LoadUI<ISceneTemplate>("TipsEffectItem");
        effect_Obj = CommonFunction.InstantiateGameObject(template, SceneObject);
        if (effect_Obj is null) return;
        effect_Obj.SetActive(false);
        effect_Big_Obj = effect_Obj.Find("TipsBigObj");
        effect_Middle_Obj = effect_Obj.Find("TipsMiddleObj");
        effect_Small_Obj = effect_Obj.Find("TipsSmallObj");
        effect_big_finger = effect_Big_Obj?.Find("Bigfinger")?.GetComponent<Image>();
        effect_Middle_finger = effect_Middle_Obj?.Find("Middlefinger")?.GetComponent<Image>();
        effect_Small_finger = effect_Small_Obj?.Find("Smallfinger")?.GetComponent<Image>();
    }

    public void ClearChesses()
    {
        _com?.Clear();
        _currentRingsData.Clear();
        _beforeRingsData.Clear();
        _disPlayRingsData.Clear();
    }

    public void ChangeAnchorsColor(bool state) => ItemFG?.SceneObject.SetActive(state);

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        OnEnter?.Invoke(this);
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        OnExit?.Invoke(this);
    }

    /// <summary>
    /// Draws from the rules' set, not the display set; RefreshColor and AsynRefresh differ only in
    /// the BlockItem method they call.
    /// </summary>
    public void RefreshColor() => _com?.SetComData(_currentRingsData, 1);
    public void AsynRefresh() => _com?.AsynSetComData(_currentRingsData);

    public void SaveBeforeRingData() => _beforeRingsData.SetRingsData(_currentRingsData.Data);

    /// <summary>
    /// Undo restores only the rules' set. When nothing changed since the snapshot, a plain redraw
    /// is enough and the AsynSetComData path is skipped.
    /// </summary>
    public void LoadBeforeRingData()
    {
        if (_beforeRingsData.IsEqual(_currentRingsData))
        {
            RefreshColor();
            return;
        }
        _currentRingsData.SetRingsData(_beforeRingsData.Data);
        AsynRefresh();
    }

    /// <summary>The stored-key prefix of this cell under the player's current mode.</summary>
    public string KeyPrefix => $"{PlayerData.Instance.GameMode}_ChessesItem_{Row}_{Column}_";

    /// <summary>
    /// Row comes before column: row 2, column 3 gives a key ending in "_ChessesItem_2_3_", to which
    /// Save and Load add "Rings" and the slot number. The mode is read at each call, so Load finds
    /// the saved rings only under the mode they were saved in.
    /// </summary>
    public void Save()
    {
        var prefix = KeyPrefix;
        for (var i = 0; i < RingsData.SlotCount; i++) Preferences.SetInt(prefix + "Rings" + i, _currentRingsData.Data[i]);
    }

    /// <summary>
    /// Only the rules' set is read back; the undo and display sets keep what they had.
    /// </summary>
    public void Load()
    {
        var prefix = KeyPrefix;
        for (var i = 0; i < RingsData.SlotCount; i++)
        {
            // A stored value outside the palette (and not the bomb) reads as empty.
            _currentRingsData.InsertData(i, SavedGameKeys.ReadRing(prefix + "Rings" + i));
        }
        RefreshColor();
    }

    /// <summary>One colour of the cell breaks: the display copy loses it, the break effect and sound play.</summary>
    public IEnumerator PlayBrokenAnimation(byte color)
    {
        // The data loses the colour at once, but the redraw waits until after the pause, so the
        // ring disappears together with the effect.
        for (var i = 0; i < _disPlayRingsData.Data.Length; i++)
            if (_disPlayRingsData.Data[i] == color) _disPlayRingsData.InsertData(i, 0);
        yield return new WaitSeconds(0.1f);
        PlayBoom(CommonFunction.GetColorByModeAndIndex(color));
        _com?.SetComData(_disPlayRingsData, 1);
        SoundManager.Instance.PlayerSound(GlobalConst.SOUND_CHESSES_BREAK, 1, 1);
        yield return null;
    }

    /// <summary>The whole cell explodes, tinted with its biggest ring's colour.</summary>
    public IEnumerator PlaySelfExplosionAnimation()
    {
        byte last = 0;
        for (var i = 0; i < _disPlayRingsData.Data.Length; i++)
        {
            // Slots run from small to big, so the last non-zero value is the biggest ring's: slots
            // 3, 0, 5 leave 5. It must be read before the next statement empties the slot.
            if (_disPlayRingsData.Data[i] != 0) last = _disPlayRingsData.Data[i];
            _disPlayRingsData.InsertData(i, 0);
        }
        yield return new WaitSeconds(0.1f);
        // An already empty cell leaves 0 here and gets a transparent effect without a palette
        // lookup.
        PlayBoom(last == 0 ? Color.Clear : CommonFunction.GetColorByModeAndIndex(last));
        _com?.SetComData(_disPlayRingsData, 1);
        SoundManager.Instance.PlayerSound(GlobalConst.SOUND_CHESSES_BREAK, 1, 1);
        yield return null;
    }

    private void PlayBoom(Color color)
    {
        var effect = ResourceManager.Instance.LoadEffectObj<ISceneTemplate>("eff_Boom");
        var boom = CommonFunction.InstantiateGameObject(effect, SceneObject);
        // Without an effect object the break still goes on to its redraw and sound.
        if (boom is null) return;
        ChangeParticleSystemColor(boom, color);
        // The effect removes itself once its particles have died, so breaks leave nothing behind.
        EffectLifetime.DestroyWhenDone(boom);
    }

    /// <summary>Sets the start colour of every particle effect in a subtree.</summary>
    public static void ChangeParticleSystemColor(SceneObject root, Color color) => EffectLifetime.SetStartColor(root, color);

    /// <summary>
    /// Only the biggest ring present is hinted: slots 1, 2, 0 show the middle finger. Slots 0 and 1
    /// are read without a length check, so the data needs at least two slots.
    /// </summary>
    public void TipsAnimation()
    {
        if (effect_Obj is null) return;
        effect_Obj.SetActive(true);
        var data = _currentRingsData.Data;
        if (data.Length > 2 && data[2] != 0)
        {
            if (effect_Big_Obj is not null)
            {
                effect_Big_Obj.SetActive(true);
                Pulse(effect_big_finger);
            }
            effect_Middle_Obj?.SetActive(false);
            effect_Small_Obj?.SetActive(false);
        }
        else if (data[1] != 0)
        {
            effect_Big_Obj?.SetActive(false);
            effect_Small_Obj?.SetActive(false);
            effect_Middle_Obj?.SetActive(true);
            Pulse(effect_Middle_finger);
        }
        else if (data[0] != 0)
        {
            effect_Big_Obj?.SetActive(false);
            effect_Middle_Obj?.SetActive(false);
            effect_Small_Obj?.SetActive(true);
            Pulse(effect_Small_finger);
        }
    }

    private static void Pulse(Image? finger)
    {
        if (finger is null) return;
        // Restores full alpha, since an earlier pulse may have stopped partway through its fade.
        finger.Color = Color.White;
        // The pulse loops without end, so an older one on this finger has to be killed or the two
        // would both drive its alpha.
        Scene.Current!.Tweens.Kill(finger);
        // Alpha swings between 1 and 0.25, one second each way. SetTarget ties the tween to the
        // finger, which is how the Kill calls find it.
        Scene.Current.Tweens.To(() => finger.Color.A, a => finger.Color = finger.Color.WithAlpha(a), 0.25f, 1f)
            .SetLoops(-1, LoopType.Yoyo).SetTarget(finger);
    }

    /// <summary>
    /// Which size was pulsing is not recorded, so all three fingers have their tweens killed;
    /// hiding the object alone would not end the endless loops.
    /// </summary>
    public void RecoveryTipsAnimation()
    {
        if (effect_Middle_finger is null || effect_Obj is not { ActiveSelf: true }) return;
        var tweens = Scene.Current!.Tweens;
        tweens.Kill(effect_Middle_finger);
        if (effect_Small_finger is not null) tweens.Kill(effect_Small_finger);
        if (effect_big_finger is not null) tweens.Kill(effect_big_finger);
        effect_Obj.SetActive(false);
    }
}
