// The declared scene types name a few input, device and localisation concepts that this game's engine
// has no type for, because nothing here ever uses them. Each name below is an alias onto the closest
// engine type so that the declarations read as designed without inventing engine types.

/// <summary>What an input action hands its callbacks: here the action itself.</summary>
global using InputCallbackContext = Engine.InputAction;
/// <summary>A named group of actions inside an input-action set.</summary>
global using InputActionMap = Engine.InputActionSet;
/// <summary>A keyboard, gamepad or other input device; never present.</summary>
global using InputDevice = object;
/// <summary>A language entry of the localisation system: a content asset, stored by reference.</summary>
global using Locale = Engine.Asset;
/// <summary>The sprite asset behind inline glyphs in rich text.</summary>
global using InlineSpriteAsset = Engine.Asset;
/// <summary>A cell or pixel coordinate pair.</summary>
global using Vector2Int = (int X, int Y);
/// <summary>The toolkit's drop-shadow mesh effect; the outline effect is its nearest relative here.</summary>
global using Shadow = Engine.Outline;
