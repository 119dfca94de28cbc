---@meta
-- Written by the build from the value types the game binds; do not edit by hand.

---@class Quaternion
---@field x number
---@field y number
---@field z number
---@field w number
---@overload fun(x: number, y: number, z: number, w: number): Quaternion
Quaternion = {}

---@class Vector2
---@field x number
---@field y number
---@overload fun(x: number, y: number): Vector2
Vector2 = {}

---@class Vector3
---@field x number
---@field y number
---@field z number
---@overload fun(x: number, y: number, z: number): Vector3
Vector3 = {}

---@class Vector4
---@field x number
---@field y number
---@field z number
---@field w number
---@overload fun(x: number, y: number, z: number, w: number): Vector4
Vector4 = {}
