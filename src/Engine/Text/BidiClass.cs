namespace Shatterfield.Engine.Text;

/// <summary>The bidirectional character types the layout tells apart.</summary>
internal enum BidiClass : byte
{
    /// <summary>Strong left-to-right (Latin, CJK, Indic...).</summary>
    L,
    /// <summary>Strong right-to-left (Hebrew...).</summary>
    R,
    /// <summary>Strong right-to-left Arabic letter, which also turns following European digits Arabic.</summary>
    AL,
    /// <summary>European number.</summary>
    EN,
    /// <summary>Arabic number.</summary>
    AN,
    /// <summary>Separator between European numbers (+ -).</summary>
    ES,
    /// <summary>Terminator of European numbers (% $ #...).</summary>
    ET,
    /// <summary>Separator shared by numbers (, . : /).</summary>
    CS,
    /// <summary>Combining mark, taking the type of its base.</summary>
    NSM,
    /// <summary>Invisible formatting character.</summary>
    BN,
    /// <summary>Segment separator (tab).</summary>
    S,
    /// <summary>Whitespace.</summary>
    WS,
    /// <summary>Other neutral (punctuation, symbols).</summary>
    ON,
}
