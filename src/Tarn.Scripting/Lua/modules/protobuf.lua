-- The message interface over protobuf.c: messages by full name without the leading dot, decoded tables that
-- read their absent fields as defaults, enums as names.
local read = ...
local c = require "protobuf.c"
local pcall, error = pcall, error

local M = {}

function M.register(data)
  c.register(data)
end

function M.register_file(name)
  local data, err = read(name)
  if data == nil then error(err, 2) end
  c.register(data)
end

-- With a function, the bytes go to it (with the extra arguments) instead of being returned.
function M.encode(name, message, fn, ...)
  local data = c.encode(name, message)
  if fn then return fn(data, ...) end
  return data
end

-- false and the reason for bytes that are not a message of that type.
function M.decode(name, data, length)
  if length then data = data:sub(1, length) end
  local ok, result = pcall(c.decode, name, data)
  if ok then return result end
  return false, result
end

function M.enum_id(enum, name)
  return c.enum_id(enum, name)
end

function M.default(name)
  return c.default(name)
end

return M
