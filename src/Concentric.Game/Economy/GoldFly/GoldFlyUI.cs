using System.Collections;
using System.Numerics;
using Concentric.Engine.Platform;
using Concentric.Engine.Scenes;
using Concentric.Engine.Timing;
using Concentric.Engine.Tweens;
using Concentric.Engine.Ui;
using Concentric.Game.Core;
using Concentric.Game.Core.Sound;
using Concentric.Game.Core.UI;
using Concentric.Game.Data;

namespace Concentric.Game.Economy;

/// <summary>
/// The flight overlay: coins fly from a source widget to the coin bar's coin icon, items to the bag.
/// Each request launches its icons one by one from a routine on <see cref="Main"/>; the icons come
/// from one pool shared by every flight.
/// </summary>
public sealed class GoldFlyUI : GoldFlyUIBase
{
    public const string NAME = "GoldFlyUI";

    /// <summary>The sprite of a flying coin.</summary>
    public const string GoldSpriteName = "jinb_2";

    /// <summary>One icon of the pool: its object and its image.</summary>
    public sealed class IconTransform
    {
        public IconTransform(SceneObject transform)
        {
            this.transform = transform;
            image = transform.GetComponent<Image>();
        }

        public SceneObject transform { get; }
        public Image? image { get; }
    }

    /// <summary>How icons fly and how the targets hop.</summary>
    public sealed class GoldFlyAtt
    {
        /// <summary>Flight time of each icon; also the coin bar's count delay.</summary>
        public float flyTimer = 1.5f;

        /// <summary>Pause between two launches, game time.</summary>
        public float flyInterval = 0.1f;

        public Ease easeType = Ease.InOutSine;
        public float jump_time = 0.1f;
        public float jump_power = 5.0f;

        /// <summary>Range of the offset of a path's middle point from its start.</summary>
        public float minX = -200, maxX = 200, minY = -100, maxY = 0;
    }

    public static readonly GoldFlyAtt _GoldFlyAtt = new();

    /// <summary>Idle icons, oldest first.</summary>
    public readonly Queue<IconTransform> CacheFlyGolds = new();

    private SceneObject? _goldTarget;
    private SceneObject? _goldIconTrans;
    private Tween? _goldJumpTweener;
    private SceneObject? _bagIconTrans;
    private Tween? _bagJumpTweener;

    /// <summary>Icons made so far, the template included (the pool only grows).</summary>
    public int PoolSize { get; private set; }

    /// <summary>Seconds the coin bar counts for a gain of <paramref name="count"/> (it adds 0.1 s).</summary>
    public static float GetAnimationTimeForGoldCount(int count) => count > 99 ? 1.0f : 0.5f;

    /// <summary>How many coin icons a gain of <paramref name="count"/> flies.</summary>
    public static int FlyGoldIconCount(int count) => count > 99 ? 10 : 5;

    public override List<uint>? NotificationRegister() => new() { MessageID.UI_FLYGOLD_GOLD, MessageID.UI_FLYGOLD_ITEM };

    public override void NotificationHandle(uint msgID, object[] content)
    {
        switch (msgID)
        {
            case MessageID.UI_FLYGOLD_GOLD:
                if (content is [int count, SceneObject from, var bar, SceneObject icon, var text, ..])
                    ShowFlyGoldAnimation(count, from, bar as SceneObject, icon, text as Component);
                break;
            case MessageID.UI_FLYGOLD_ITEM:
                if (content is [int num, string sprite, SceneObject start, SceneObject bag, ..])
                    ShowFlyItemAnimation(num, sprite, start, bag);
                break;
        }
    }

    public override void OnInitialize()
    {
        base.OnInitialize();
        CacheFlyGolds.Clear();
        PoolSize = 0;
        if (Gobj_GoldIcon is null) return;
        Gobj_GoldIcon.SetActive(false);
        CacheFlyGolds.Enqueue(new IconTransform(Gobj_GoldIcon));
        PoolSize = 1;
    }

    /// <summary>
    /// A widget's position in its canvas's space: the sum of the local positions up to the child of
    /// "UIRoot" (scales and rotations between are not applied), so layouts keep flight targets under
    /// unscaled parents.
    /// </summary>
    public static Vector2 GetRelativeLocalPosition(SceneObject? trans)
    {
        var pos = Vector2.Zero;
        var node = trans;
        while (node?.Parent is { } parent && parent.Name != "UIRoot")
        {
            pos += node.Placement.LocalPosition;
            node = parent;
        }
        return pos;
    }

    /// <summary>Takes <paramref name="n"/> idle icons, making new ones while the pool is empty.</summary>
    public List<IconTransform> GetFlyGoldList(int n)
    {
        var list = new List<IconTransform>(Math.Max(0, n));
        for (var i = 0; i < n; i++)
        {
            if (CacheFlyGolds.TryDequeue(out var idle))
            {
                list.Add(idle);
                continue;
            }
            var copy = CommonFunction.InstantiateGameObject(Gobj_GoldIcon, Tran_UIRoot);
            if (copy is null) break;
            copy.SetActive(false);
            PoolSize++;
            list.Add(new IconTransform(copy));
        }
        return list;
    }

    /// <summary>Puts a landed icon back at the end of the pool.</summary>
    public void RecycleGold(IconTransform item)
    {
        item.transform.SetActive(false);
        CacheFlyGolds.Enqueue(item);
    }

    /// <summary>Coins fly from <paramref name="from"/> to the coin icon; the coin bar counts while they land.</summary>
    public void ShowFlyGoldAnimation(int count, SceneObject from, SceneObject? bar, SceneObject goldIcon, Component? goldText)
    {
        // The coin text is not used here: the coin bar counts its own number.
        _goldTarget = bar;
        _goldIconTrans = goldIcon;
        SoundManager.Instance.PlayerSound("fly_gold_start", 1.0f, 1.0f);
        MessageCenter.Instance.SendNotification(MessageID.UI_RESBAR_GOLD_NUM_ANIM, Array.Empty<object>());
        var icons = GetFlyGoldList(FlyGoldIconCount(count));
        var fromPos = GetRelativeLocalPosition(from);
        Main.Instance.StartRoutine(FlyGoldAnimation(icons, fromPos, GoldSpriteName));
    }

    /// <summary><paramref name="count"/> icons of the item fly from <paramref name="from"/> to the bag icon.</summary>
    public void ShowFlyItemAnimation(int count, string icon, SceneObject from, SceneObject bagIcon)
    {
        _bagIconTrans = bagIcon;
        SoundManager.Instance.PlayerSound("fly_item_start", 1.0f, 1.0f);
        var icons = GetFlyGoldList(count);
        var fromPos = GetRelativeLocalPosition(from);
        Main.Instance.StartRoutine(FlyItemAnimation(icons, fromPos, icon, count));
    }

    private IEnumerator FlyGoldAnimation(List<IconTransform> icons, Vector2 from, string sprite)
    {
        var to = GetRelativeLocalPosition(_goldIconTrans);
        foreach (var item in icons)
        {
            item.transform.Placement.LocalScale = Vector2.One;
            SetSprite(item, sprite);
            FlySingleTrans(item, from, to, () => OnGoldArrived(item));
            yield return new WaitSeconds(_GoldFlyAtt.flyInterval);
        }
    }

    private IEnumerator FlyItemAnimation(List<IconTransform> icons, Vector2 from, string sprite, int count)
    {
        var to = GetRelativeLocalPosition(_bagIconTrans);
        foreach (var item in icons)
        {
            var p = item.transform.Placement;
            p.LocalScale = Vector2.One;
            SetSprite(item, sprite);
            Tweens.To(() => p.LocalScale, s => p.LocalScale = s, new Vector2(0.5f), _GoldFlyAtt.flyTimer)
                .SetEase(_GoldFlyAtt.easeType).SetTarget(item.transform);
            FlySingleTrans(item, from, to, () => OnItemArrived(item));
            yield return new WaitSeconds(_GoldFlyAtt.flyInterval);
        }
        HintManager.Instance.ShowHint(string.Format(CommonFunction.GetConstString(72), sprite, count));
    }

    private void OnGoldArrived(IconTransform item)
    {
        SoundManager.Instance.PlayerSound("fly_gold_end", 1.0f, 1.0f);
        if (_goldJumpTweener is not { IsActive: true } && _goldTarget is { IsAlive: true })
            _goldJumpTweener = Jump(_goldTarget);
        RecycleGold(item);
    }

    private void OnItemArrived(IconTransform item)
    {
        SoundManager.Instance.PlayerSound("fly_item_end", 1.0f, 1.0f);
        if (_bagJumpTweener is not { IsActive: true } && _bagIconTrans is { IsAlive: true })
            _bagJumpTweener = Jump(_bagIconTrans);
        RecycleGold(item);
    }

    private static void SetSprite(IconTransform item, string sprite)
    {
        if (item.image is null || item.image.Sprite?.Name == sprite) return;
        item.image.Sprite = ResourceManager.Instance.LoadSprite(sprite);
        item.image.SetNativeSize();
    }

    /// <summary>One hop in place: up by the jump power and back, over the jump time.</summary>
    private static Tween Jump(SceneObject target)
    {
        var p = target.Placement;
        var rest = p.LocalPosition;
        var power = _GoldFlyAtt.jump_power;
        return Tweens.To(() => 0f, t => p.LocalPosition = rest + new Vector2(0, power * 4f * t * (1f - t)), 1f, _GoldFlyAtt.jump_time)
            .SetEase(Ease.Linear).SetTarget(target);
    }

    /// <summary>Flies one icon along a curve from <paramref name="from"/> through a random middle point to <paramref name="to"/>.</summary>
    private void FlySingleTrans(IconTransform item, Vector2 from, Vector2 to, Action callback)
    {
        var obj = item.transform;
        // Below the icons already in flight.
        obj.SetAsFirstSibling();
        var p = obj.Placement;
        p.LocalPosition = from;
        obj.SetActive(true);
        var random = SystemRandomSource.Shared;
        var middle = from + new Vector2(random.Range(_GoldFlyAtt.minX, _GoldFlyAtt.maxX), random.Range(_GoldFlyAtt.minY, _GoldFlyAtt.maxY));
        var path = new FlightPath(from, middle, to);
        Tweens.To(() => 0f, t => p.LocalPosition = path.At(t), 1f, _GoldFlyAtt.flyTimer)
            .SetEase(_GoldFlyAtt.easeType).SetTarget(obj).OnComplete(callback);
    }

    /// <summary>
    /// A Catmull-Rom curve through three waypoints, walked at even speed: <see cref="At"/> takes the
    /// share of the curve's length (0 to 1).
    /// </summary>
    internal sealed class FlightPath
    {
        private const int Resolution = 10;
        private readonly Vector2[] _points;
        private readonly float[] _lengths;

        public FlightPath(Vector2 a, Vector2 b, Vector2 c)
        {
            // The end controls mirror the middle point, so the curve leaves and arrives along its chords.
            var control = new[] { a + (a - b), a, b, c, c + (c - b) };
            _points = new Vector2[2 * Resolution + 1];
            _lengths = new float[_points.Length];
            var k = 0;
            for (var segment = 0; segment < 2; segment++)
                for (var i = segment == 0 ? 0 : 1; i <= Resolution; i++)
                    _points[k++] = CatmullRom(control[segment], control[segment + 1], control[segment + 2], control[segment + 3], i / (float)Resolution);
            for (var i = 1; i < _points.Length; i++) _lengths[i] = _lengths[i - 1] + Vector2.Distance(_points[i - 1], _points[i]);
        }

        public Vector2 At(float share)
        {
            var total = _lengths[^1];
            if (share <= 0 || total <= 0) return share >= 1 ? _points[^1] : _points[0];
            if (share >= 1) return _points[^1];
            var distance = share * total;
            var i = Array.BinarySearch(_lengths, distance);
            if (i >= 0) return _points[i];
            i = ~i;
            var span = _lengths[i] - _lengths[i - 1];
            return Vector2.Lerp(_points[i - 1], _points[i], span <= 0 ? 0 : (distance - _lengths[i - 1]) / span);
        }

        private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
        {
            var t2 = t * t;
            var t3 = t2 * t;
            return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
        }
    }
}
