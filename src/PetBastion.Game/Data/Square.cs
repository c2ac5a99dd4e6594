namespace PetBastion.Game.Data;

/// <summary>One board cell: empty, a pet of some level, or a gift box holding a pet of some level.</summary>
[Serializable]
public sealed class Square
{
    public enum Type
    {
        /// <summary>An empty cell.</summary>
        None = 0,

        /// <summary>A pet that takes part in play.</summary>
        Active = 1,

        /// <summary>A pet that is shown but does not take part (nothing in the game sets it).</summary>
        Disable = 2,

        /// <summary>A gift box holding a pet.</summary>
        Box = 3,
    }

    /// <summary>Called after every write of the value, also when it does not change.</summary>
    [NonSerialized]
    public CallbackList OnValueChange = new();

    /// <summary>Called after every write of the type, also when it does not change.</summary>
    [NonSerialized]
    public CallbackList OnTypeChange = new();

    [SerializeField]
    private int _value;

    [SerializeField]
    private Square.Type _squareType;

    // For the record reader.
    private Square()
    {
    }

    public Square(int value, Square.Type type)
    {
        Value = value;
        SquareType = type;
    }

    /// <summary>The pet level (a position in the first theme's list); meaningless while the cell is empty.</summary>
    public int Value
    {
        get => _value;
        set
        {
            _value = value;
            IdleWatch.Note();
            OnValueChange.Invoke();
        }
    }

    public Square.Type SquareType
    {
        get => _squareType;
        set
        {
            _squareType = value;
            IdleWatch.Note();
            OnTypeChange.Invoke();
        }
    }

    public bool IsEmpty => _squareType == Type.None;

    public bool IsActive => _squareType == Type.Active;

    public bool IsDisable => _squareType == Type.Disable;

    public bool IsBox => _squareType == Type.Box;

    /// <summary>True when a pet model is shown: an active or a disabled pet.</summary>
    public bool CanShowModel => _squareType == Type.Active || _squareType == Type.Disable;

    /// <summary>Writes value and type (each with its callback), then tells the board it changed.</summary>
    public void Set(int value, Square.Type type)
    {
        Value = value;
        SquareType = type;
        EventDispatcher.Instance.Dispatch(EventKey.BOARD_CHANGED);
    }

    public void Set(Square.Type type) => SquareType = type;

    public void Upgrade() => Value = _value + 1;

    public void DoEmpty() => SquareType = Type.None;

    public void DoDisable() => SquareType = Type.Disable;

    public void DoActive() => SquareType = Type.Active;

    /// <summary>A new cell with the same value and type and no subscribers.</summary>
    public Square Clone() => new(_value, _squareType);

    public bool Equal(Square other) => other is not null && other._value == _value && other._squareType == _squareType;
}
