-- Value classes that CLR vectors, quaternions and colours become in scripts: plain tables with
-- named number fields and this arithmetic. Each class is also its instances' metatable.
local sqrt, abs, sin, cos, acos, min, max, rad, deg =
  math.sqrt, math.abs, math.sin, math.cos, math.acos, math.min, math.max, math.rad, math.deg
local setmetatable, getmetatable, type, format = setmetatable, getmetatable, type, string.format

-- Constants (Vector3.zero, Color.white) are made fresh on each read, so changing one changes no other.
local function class(name, fields, ctor)
  local c, constants = { __name = name }, {}
  c.__index = c
  c.New = ctor
  setmetatable(c, {
    __call = function(_, ...) return ctor(...) end,
    __index = function(_, k)
      local make = constants[k]
      if make ~= nil then return make() end
    end,
  })
  c.__tostring = function(v)
    local parts = {}
    for i, f in ipairs(fields) do parts[i] = format("%.3f", v[f]) end
    return name .. "(" .. table.concat(parts, ", ") .. ")"
  end
  return c, constants
end

local function clamp01(t) return t < 0 and 0 or (t > 1 and 1 or t) end

-- ----- Vector2 -----
local Vector2, K2
Vector2, K2 = class("Vector2", { "x", "y" }, function(x, y)
  return setmetatable({ x = x or 0, y = y or 0 }, Vector2)
end)
local V2 = Vector2.New
Vector2.__add = function(a, b) return V2(a.x + b.x, a.y + b.y) end
Vector2.__sub = function(a, b) return V2(a.x - b.x, a.y - b.y) end
Vector2.__unm = function(a) return V2(-a.x, -a.y) end
Vector2.__mul = function(a, b)
  if type(a) == "number" then return V2(a * b.x, a * b.y) end
  if type(b) == "number" then return V2(a.x * b, a.y * b) end
  return V2(a.x * b.x, a.y * b.y)
end
Vector2.__div = function(a, b) return V2(a.x / b, a.y / b) end
Vector2.__eq = function(a, b) return a.x == b.x and a.y == b.y end
function Vector2.Dot(a, b) return a.x * b.x + a.y * b.y end
function Vector2.Magnitude(a) return sqrt(a.x * a.x + a.y * a.y) end
function Vector2.SqrMagnitude(a) return a.x * a.x + a.y * a.y end
function Vector2.Normalize(a)
  local m = Vector2.Magnitude(a)
  if m < 1e-5 then return V2(0, 0) end
  return V2(a.x / m, a.y / m)
end
function Vector2.Distance(a, b) return Vector2.Magnitude(a - b) end
function Vector2.Lerp(a, b, t) t = clamp01(t) return V2(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t) end
function Vector2.Clone(a) return V2(a.x, a.y) end
function Vector2.Set(a, x, y) a.x, a.y = x, y return a end
function K2.zero() return V2(0, 0) end
function K2.one() return V2(1, 1) end

-- ----- Vector3 -----
local Vector3, K3
Vector3, K3 = class("Vector3", { "x", "y", "z" }, function(x, y, z)
  return setmetatable({ x = x or 0, y = y or 0, z = z or 0 }, Vector3)
end)
local V3 = Vector3.New
Vector3.__add = function(a, b) return V3(a.x + b.x, a.y + b.y, a.z + b.z) end
Vector3.__sub = function(a, b) return V3(a.x - b.x, a.y - b.y, a.z - b.z) end
Vector3.__unm = function(a) return V3(-a.x, -a.y, -a.z) end
Vector3.__mul = function(a, b)
  if type(a) == "number" then return V3(a * b.x, a * b.y, a * b.z) end
  if type(b) == "number" then return V3(a.x * b, a.y * b, a.z * b) end
  return V3(a.x * b.x, a.y * b.y, a.z * b.z)
end
Vector3.__div = function(a, b) return V3(a.x / b, a.y / b, a.z / b) end
Vector3.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.z == b.z end
function Vector3.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z end
function Vector3.Cross(a, b) return V3(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x) end
function Vector3.Magnitude(a) return sqrt(a.x * a.x + a.y * a.y + a.z * a.z) end
function Vector3.SqrMagnitude(a) return a.x * a.x + a.y * a.y + a.z * a.z end
function Vector3.Normalize(a)
  local m = Vector3.Magnitude(a)
  if m < 1e-5 then return V3(0, 0, 0) end
  return V3(a.x / m, a.y / m, a.z / m)
end
function Vector3.Distance(a, b) return Vector3.Magnitude(a - b) end
function Vector3.Lerp(a, b, t)
  t = clamp01(t)
  return V3(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t)
end
function Vector3.Angle(a, b)
  local d = Vector3.Magnitude(a) * Vector3.Magnitude(b)
  if d < 1e-10 then return 0 end
  return deg(acos(max(-1, min(1, Vector3.Dot(a, b) / d))))
end
function Vector3.Scale(a, b) return V3(a.x * b.x, a.y * b.y, a.z * b.z) end
function Vector3.Clone(a) return V3(a.x, a.y, a.z) end
function Vector3.Set(a, x, y, z) a.x, a.y, a.z = x, y, z return a end
function K3.zero() return V3(0, 0, 0) end
function K3.one() return V3(1, 1, 1) end
function K3.up() return V3(0, 1, 0) end
function K3.down() return V3(0, -1, 0) end
function K3.forward() return V3(0, 0, 1) end
function K3.back() return V3(0, 0, -1) end
function K3.right() return V3(1, 0, 0) end
function K3.left() return V3(-1, 0, 0) end

-- ----- Vector4 -----
local Vector4
Vector4 = class("Vector4", { "x", "y", "z", "w" }, function(x, y, z, w)
  return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 0 }, Vector4)
end)
local V4 = Vector4.New
Vector4.__add = function(a, b) return V4(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w) end
Vector4.__sub = function(a, b) return V4(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w) end
Vector4.__mul = function(a, b)
  if type(a) == "number" then a, b = b, a end
  return V4(a.x * b, a.y * b, a.z * b, a.w * b)
end
Vector4.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.z == b.z and a.w == b.w end

-- ----- Quaternion (left-handed; Euler degrees applied Z, then X, then Y) -----
local Quaternion, KQ
Quaternion, KQ = class("Quaternion", { "x", "y", "z", "w" }, function(x, y, z, w)
  return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 1 }, Quaternion)
end)
local Q = Quaternion.New
local function qmul(a, b)
  return Q(a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
           a.w * b.y - a.x * b.z + a.y * b.w + a.z * b.x,
           a.w * b.z + a.x * b.y - a.y * b.x + a.z * b.w,
           a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z)
end
local function rotate(q, v)
  local x, y, z = q.x * 2, q.y * 2, q.z * 2
  local xx, yy, zz = q.x * x, q.y * y, q.z * z
  local xy, xz, yz = q.x * y, q.x * z, q.y * z
  local wx, wy, wz = q.w * x, q.w * y, q.w * z
  return V3((1 - (yy + zz)) * v.x + (xy - wz) * v.y + (xz + wy) * v.z,
            (xy + wz) * v.x + (1 - (xx + zz)) * v.y + (yz - wx) * v.z,
            (xz - wy) * v.x + (yz + wx) * v.y + (1 - (xx + yy)) * v.z)
end
Quaternion.__mul = function(a, b)
  if getmetatable(b) == Quaternion then return qmul(a, b) end
  return rotate(a, b)
end
Quaternion.__eq = function(a, b) return a.x == b.x and a.y == b.y and a.z == b.z and a.w == b.w end
function KQ.identity() return Q(0, 0, 0, 1) end
function Quaternion.AngleAxis(angle, axis)
  local n = Vector3.Normalize(axis)
  local h = rad(angle) * 0.5
  local s = sin(h)
  return Q(n.x * s, n.y * s, n.z * s, cos(h))
end
function Quaternion.Euler(x, y, z)
  if type(x) == "table" then x, y, z = x.x, x.y, x.z end
  local qx = Quaternion.AngleAxis(x, V3(1, 0, 0))
  local qy = Quaternion.AngleAxis(y, V3(0, 1, 0))
  local qz = Quaternion.AngleAxis(z, V3(0, 0, 1))
  return qmul(qmul(qy, qx), qz)
end
function Quaternion.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w end
function Quaternion.Inverse(q)
  local n = Quaternion.Dot(q, q)
  if n < 1e-12 then return Q(0, 0, 0, 1) end
  return Q(-q.x / n, -q.y / n, -q.z / n, q.w / n)
end
function Quaternion.Normalize(q)
  local n = sqrt(Quaternion.Dot(q, q))
  if n < 1e-12 then return Q(0, 0, 0, 1) end
  return Q(q.x / n, q.y / n, q.z / n, q.w / n)
end
function Quaternion.Angle(a, b)
  local d = min(abs(Quaternion.Dot(a, b)), 1)
  return deg(2 * acos(d))
end
function Quaternion.Slerp(a, b, t)
  t = clamp01(t)
  local d = Quaternion.Dot(a, b)
  if d < 0 then b, d = Q(-b.x, -b.y, -b.z, -b.w), -d end
  if d > 0.9995 then
    return Quaternion.Normalize(Q(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t))
  end
  local theta = acos(d)
  local sa, sb = sin((1 - t) * theta) / sin(theta), sin(t * theta) / sin(theta)
  return Q(a.x * sa + b.x * sb, a.y * sa + b.y * sb, a.z * sa + b.z * sb, a.w * sa + b.w * sb)
end
function Quaternion.Clone(q) return Q(q.x, q.y, q.z, q.w) end

-- ----- Color (components 0..1) -----
local Color, KC
Color, KC = class("Color", { "r", "g", "b", "a" }, function(r, g, b, a)
  return setmetatable({ r = r or 0, g = g or 0, b = b or 0, a = a or 1 }, Color)
end)
local C = Color.New
Color.__add = function(p, q) return C(p.r + q.r, p.g + q.g, p.b + q.b, p.a + q.a) end
Color.__sub = function(p, q) return C(p.r - q.r, p.g - q.g, p.b - q.b, p.a - q.a) end
Color.__mul = function(p, q)
  if type(p) == "number" then return C(p * q.r, p * q.g, p * q.b, p * q.a) end
  if type(q) == "number" then return C(p.r * q, p.g * q, p.b * q, p.a * q) end
  return C(p.r * q.r, p.g * q.g, p.b * q.b, p.a * q.a)
end
Color.__div = function(p, d) return C(p.r / d, p.g / d, p.b / d, p.a / d) end
Color.__eq = function(p, q) return p.r == q.r and p.g == q.g and p.b == q.b and p.a == q.a end
function Color.Lerp(p, q, t)
  t = clamp01(t)
  return C(p.r + (q.r - p.r) * t, p.g + (q.g - p.g) * t, p.b + (q.b - p.b) * t, p.a + (q.a - p.a) * t)
end
function KC.white() return C(1, 1, 1, 1) end
function KC.black() return C(0, 0, 0, 1) end
function KC.red() return C(1, 0, 0, 1) end
function KC.green() return C(0, 1, 0, 1) end
function KC.blue() return C(0, 0, 1, 1) end
function KC.clear() return C(0, 0, 0, 0) end

_G.Vector2, _G.Vector3, _G.Vector4, _G.Quaternion, _G.Color = Vector2, Vector3, Vector4, Quaternion, Color
