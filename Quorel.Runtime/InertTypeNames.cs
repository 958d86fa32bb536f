// The declared scene types name a few input, device and localisation concepts that this game's engine
// has no type for, because nothing here ever uses them. Each name below is an alias onto the closest
// engine type so that the declarations read as designed without inventing engine types.

// What an input action hands its callbacks: here the action itself.
// The sprite asset behind inline glyphs in rich text.
global using InlineSpriteAsset = Engine.Asset;
// A named group of actions inside an input-action set.
global using InputActionMap = Engine.InputActionSet.ActionMap;
global using InputCallbackContext = Engine.InputAction;
// A keyboard, gamepad or other input device; never present.
global using InputDevice = object;
// A language entry of the localisation system: a content asset, stored by reference.
global using Locale = Engine.Asset;
// The toolkit's drop-shadow mesh effect; the outline effect is its nearest relative here.
global using Shadow = Engine.Outline;
// A cell or pixel coordinate pair.
global using Vector2Int = (int X, int Y);
