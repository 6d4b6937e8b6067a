namespace VelmorBase;

/// <summary>The game's input handling, fed by a user-interface checker and a gesture source.</summary>
public interface IInputSystem
{
    /// <summary>Sets the checker that tells whether touches land on the user interface.</summary>
    /// <param name="checker">The checker.</param>
    void SetUIChecker(IUIChecker checker);

    /// <summary>Sets the source of finger gestures.</summary>
    /// <param name="e">The gesture source.</param>
    /// <param name="isBindHandler">Whether to bind the input system's handlers to the source.</param>
    void SetFingerGesturesEventTrigger(IFingerGesturesEvent e, bool isBindHandler = false);
}
