-- A progress bar used as a slider: a press on it, and a drag that began there, set its value from its left end to
-- its right end.
local Slider = {}

-- Makes bar a slider from low to high showing value; changed(value) runs after each press and move.
function Slider.Bind(bar, low, high, value, changed)
  local function show(v) bar.Value = (v - low) / (high - low) * bar.Max end
  local function at(context)
    local x = bar:GlobalToLocal(context.Position).x
    local v = low + math.max(0, math.min(1, x / bar.Width)) * (high - low)
    show(v)
    changed(v)
  end
  bar.OnTouchBegin:Set(at)
  bar.OnTouchMove:Set(at)
  show(value)
end

return Slider
