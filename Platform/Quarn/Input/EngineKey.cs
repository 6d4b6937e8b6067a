namespace Quarn;

/// <summary>A keyboard key the engine reports; letters, digits and space carry their character code.</summary>
public enum EngineKey
{
    /// <summary>No key.</summary>
    None = 0,

    /// <summary>The space bar.</summary>
    Space = 32,

    /// <summary>The digit 0.</summary>
    Alpha0 = 48,

    /// <summary>The digit 1.</summary>
    Alpha1 = 49,

    /// <summary>The digit 2.</summary>
    Alpha2 = 50,

    /// <summary>The digit 3.</summary>
    Alpha3 = 51,

    /// <summary>The digit 4.</summary>
    Alpha4 = 52,

    /// <summary>The digit 5.</summary>
    Alpha5 = 53,

    /// <summary>The digit 6.</summary>
    Alpha6 = 54,

    /// <summary>The digit 7.</summary>
    Alpha7 = 55,

    /// <summary>The digit 8.</summary>
    Alpha8 = 56,

    /// <summary>The digit 9.</summary>
    Alpha9 = 57,

    /// <summary>The letter A.</summary>
    A = 65,

    /// <summary>The letter B.</summary>
    B = 66,

    /// <summary>The letter C.</summary>
    C = 67,

    /// <summary>The letter D.</summary>
    D = 68,

    /// <summary>The letter E.</summary>
    E = 69,

    /// <summary>The letter F.</summary>
    F = 70,

    /// <summary>The letter G.</summary>
    G = 71,

    /// <summary>The letter H.</summary>
    H = 72,

    /// <summary>The letter I.</summary>
    I = 73,

    /// <summary>The letter J.</summary>
    J = 74,

    /// <summary>The letter K.</summary>
    K = 75,

    /// <summary>The letter L.</summary>
    L = 76,

    /// <summary>The letter M.</summary>
    M = 77,

    /// <summary>The letter N.</summary>
    N = 78,

    /// <summary>The letter O.</summary>
    O = 79,

    /// <summary>The letter P.</summary>
    P = 80,

    /// <summary>The letter Q.</summary>
    Q = 81,

    /// <summary>The letter R.</summary>
    R = 82,

    /// <summary>The letter S.</summary>
    S = 83,

    /// <summary>The letter T.</summary>
    T = 84,

    /// <summary>The letter U.</summary>
    U = 85,

    /// <summary>The letter V.</summary>
    V = 86,

    /// <summary>The letter W.</summary>
    W = 87,

    /// <summary>The letter X.</summary>
    X = 88,

    /// <summary>The letter Y.</summary>
    Y = 89,

    /// <summary>The letter Z.</summary>
    Z = 90,

    /// <summary>The Escape key.</summary>
    Escape = 256,

    /// <summary>The Enter (Return) key.</summary>
    Enter = 257,

    /// <summary>The Tab key.</summary>
    Tab = 258,

    /// <summary>The Backspace key.</summary>
    Backspace = 259,

    /// <summary>The Delete key.</summary>
    Delete = 261,

    /// <summary>The right arrow.</summary>
    RightArrow = 262,

    /// <summary>The left arrow.</summary>
    LeftArrow = 263,

    /// <summary>The down arrow.</summary>
    DownArrow = 264,

    /// <summary>The up arrow.</summary>
    UpArrow = 265,

    /// <summary>The left Shift key.</summary>
    LeftShift = 340,

    /// <summary>The left Control key.</summary>
    LeftControl = 341,

    /// <summary>The left Alt key.</summary>
    LeftAlt = 342,

    /// <summary>The right Shift key.</summary>
    RightShift = 344,

    /// <summary>The right Control key.</summary>
    RightControl = 345,

    /// <summary>The right Alt key.</summary>
    RightAlt = 346,
}
