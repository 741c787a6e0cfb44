/*
 * Polls a board's health every frame and, once it is no longer above zero, sets isDestroyed and
 * calls the listeners chained in onDestroy. A HangarBoardSubscription joins that chain when
 * constructed and leaves it on Unsubscribe.
 */
using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;

namespace Frostline.Game.Items;

/// <summary>A board nailed across a way in; shot to pieces, it tells its listeners once.</summary>
public sealed class HangarBoard : Component
{
    internal static readonly Action Nothing = static () => { };

    public DamageHandler? damageHandler;
    public bool isDestroyed;
    public Action onDestroy = Nothing;

    public Subscription OnDestroyed(Action callback) => new HangarBoardSubscription(this, callback);

    protected override void Start() => damageHandler ??= GetComponent<DamageHandler>();

    protected override void Update()
    {
        if (isDestroyed || damageHandler == null || damageHandler.CurrentHealth > 0) return;
        // Set before the call, so a listener that throws can't cause a second round next frame.
        isDestroyed = true;
        onDestroy();
    }
}

/// <summary>One listener on a board's destruction.</summary>
public sealed class HangarBoardSubscription : Subscription
{
    public readonly HangarBoard board;
    public readonly Action callback;

    public HangarBoardSubscription(HangarBoard board, Action callback)
    {
        this.board = board;
        this.callback = callback;
        board.onDestroy += callback;
    }

    /// <summary>
    /// Subtracting the last delegate gives null, so Nothing takes its place and onDestroy stays
    /// callable.
    /// </summary>
    public void Unsubscribe() => board.onDestroy = (board.onDestroy - callback) ?? HangarBoard.Nothing;
}
