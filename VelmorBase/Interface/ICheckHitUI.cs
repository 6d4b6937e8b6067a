namespace VelmorBase;

/// <summary>Tells input handling whether a touch lands on the user interface.</summary>
public interface IUIChecker
{
    /// <summary>Gets whether the user interface currently takes the input.</summary>
    bool IsControled { get; }

    /// <summary>Tells whether a touch hits any user-interface element.</summary>
    /// <param name="touchID">The touch's identifier.</param>
    /// <returns>Whether the touch hits the user interface.</returns>
    bool IsHitUI(int touchID);

    /// <summary>Tells whether a touch hits the named user-interface element.</summary>
    /// <param name="touchID">The touch's identifier.</param>
    /// <param name="uiname">The element's name.</param>
    /// <returns>Whether the touch hits that element.</returns>
    bool IsHitUI(int touchID, string uiname);

    /// <summary>Tells whether a text input field has the focus.</summary>
    /// <returns>Whether an input field is selected.</returns>
    bool IsSelectInputField();
}
