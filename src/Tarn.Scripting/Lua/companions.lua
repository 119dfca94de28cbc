-- Makes a Lua module over one of the layer's own C modules requirable by name: its chunk runs on the first
-- require, with the reader of the game's files.
local name, chunk, read = ...
package.preload[name] = function(...) return chunk(read, ...) end
