using System.Globalization;
using BlockDuo.Core;
using BlockDuo.Data;

namespace BlockDuo.Games.Els1010;

/// <summary>
/// The four shape slots (0..2 the tray, 3 the storage box): deals groups whose first two shapes fit
/// the board and keeps the slots in the store so that a game survives a restart.
/// </summary>
public sealed class ElsGroupGen
{
    public const int SlotCount = 4;
    public const int TraySlots = 3;
    public const int StorageSlot = 3;
    public const int MaxRedraws = 200;
    public const int StoragePrice = 0;

    private readonly ElsShape?[] _slots = new ElsShape?[SlotCount];

    private readonly ElsGame _game;

    public ElsGroupGen(ElsGame game)
    {
        _game = game;
    }

    public ElsShapeFactory Factory => _game.Factory;
    private IPrefsStore Store => _game.Host.Store;
    public IReadOnlyList<ElsShape?> Slots => _slots;
    /// <summary>Redraws used by the last deal.</summary>
    public int Redraws { get; private set; }

    public static string SlotKey(int slot) => string.Format(CultureInfo.InvariantCulture, "ElsGroups_{0}", slot);

    public bool TrayEmpty => _slots[0] == null && _slots[1] == null && _slots[2] == null;

    /// <summary>Fills the tray with a new group: the first two shapes fit the board unless 200 redraws were not enough.</summary>
    public void Deal()
    {
        var board = _game.Board;
        var attempts = 0;
        for (var s = 0; s < TraySlots; s++)
        {
            ObjectPool.GiveBack(_slots[s]);
            var shape = Factory.Make();
            _slots[s] = shape;
            if (attempts >= MaxRedraws) continue;
            while (true)
            {
                if (s == TraySlots - 1 || board == null || shape.FitsAnywhere(board))
                {
                    Store.SetInt(SlotKey(s), shape.Code);
                    break;
                }
                ObjectPool.GiveBack(shape);
                shape = Factory.Make();
                _slots[s] = shape;
                attempts++;
                if (attempts >= MaxRedraws) break;
            }
        }
        Redraws = attempts;
        _game.Send(MsgID.Refash1010Group);
    }

    public void Refill(int slot)
    {
        if (slot >= 0) EmptySlot(slot);
        if (TrayEmpty) Deal();
        else if (slot >= 0) _game.Send(MsgID.Refash1010Group);
    }

    /// <summary>Reads the four slot keys; a slot that already holds the stored shape keeps it, orientation and all.</summary>
    public void Restore()
    {
        for (var s = 0; s < SlotCount; s++)
        {
            var code = Store.GetInt(SlotKey(s), 0);
            var current = _slots[s];
            if (current != null && code == current.Code) continue;
            ObjectPool.GiveBack(current);
            _slots[s] = null;
            if (code == 0) continue;
            var kind = ElsShape.KindIndexOf(code);
            var colour = ElsShape.ColorOf(code);
            if ((uint)kind >= ElsShapeFactory.Kinds.Length || colour >= ElsShapeFactory.ColorCount || code >> 16 != 0)
            {
                _game.Host.Log.Error($"els1010: slot key \"{SlotKey(s)}\" holds {code}, which is no shape; the slot stays empty");
                Store.SetInt(SlotKey(s), 0);
                continue;
            }
            var shape = ElsShapeFactory.Take(kind);
            shape._Color = colour;
            _slots[s] = shape;
        }
        _game.Send(MsgID.Refash1010Group);
    }

    public void EmptySlot(int slot)
    {
        if ((uint)slot >= SlotCount) return;
        ObjectPool.GiveBack(_slots[slot]);
        _slots[slot] = null;
        Store.SetInt(SlotKey(slot), 0);
    }

    public void StoreShape(int from, int to)
    {
        if ((uint)from >= SlotCount || (uint)to >= SlotCount || from == to || _slots[from] == null)
        {
            _game.Host.Log.Warn($"els1010: nothing to store from slot {from} to slot {to}");
            return;
        }
        // The box refuses a piece while it holds one; an old shape left there goes home to its pool.
        ObjectPool.GiveBack(_slots[to]);
        _slots[to] = _slots[from];
        _slots[from] = null;
        Store.SetInt(SlotKey(from), 0);
        Store.SetInt(SlotKey(to), _slots[to]!.Code);
        _game.Send(MsgID.UseCoin, StoragePrice);
    }

    /// <summary>The continue group: three single cells, not stored.</summary>
    public void DealDots()
    {
        for (var s = 0; s < TraySlots; s++)
        {
            if (_slots[s] != null) EmptySlot(s);
            _slots[s] = Factory.MakeDot();
        }
    }

    /// <summary>The guide's groups, by kind index, not stored.</summary>
    public void DealFixed(int k0, int k1, int k2)
    {
        Span<int> kinds = [k0, k1, k2];
        for (var s = 0; s < TraySlots; s++)
        {
            if (_slots[s] != null) EmptySlot(s);
            _slots[s] = Factory.MakeByIndex(kinds[s]);
        }
    }
}
