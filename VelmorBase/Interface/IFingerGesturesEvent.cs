namespace VelmorBase;

/// <summary>The finger, pinch and rotation gestures that an input source raises.</summary>
public interface IFingerGesturesEvent
{
    /// <summary>Raised when a finger touches the screen.</summary>
    event FingerDownEventHandler OnFingerDown;

    /// <summary>Raised when a finger leaves the screen.</summary>
    event FingerUpEventHandler OnFingerUp;

    /// <summary>Raised when a pinch begins.</summary>
    event PinchEventHandler OnPinchBegin;

    /// <summary>Raised while a pinch changes.</summary>
    event PinchMoveEventHandler OnPinchMove;

    /// <summary>Raised when a pinch ends.</summary>
    event PinchEventHandler OnPinchEnd;

    /// <summary>Raised when a rotation begins.</summary>
    event RotationBeginEventHandler OnRotationBegin;

    /// <summary>Raised while a rotation turns.</summary>
    event RotationMoveEventHandler OnRotationMove;

    /// <summary>Raised when a rotation ends.</summary>
    event RotationEndEventHandler OnRotationEnd;

    /// <summary>Raised when a finger starts to move.</summary>
    event FingerMoveEventHandler OnFingerMoveBegin;

    /// <summary>Raised while a finger moves.</summary>
    event FingerMoveEventHandler OnFingerMove;

    /// <summary>Raised when a finger stops moving.</summary>
    event FingerMoveEventHandler OnFingerMoveEnd;
}
