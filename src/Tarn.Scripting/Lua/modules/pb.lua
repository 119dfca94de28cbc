-- pb.loadfile: a descriptor set is read through the game's file reader, as scripts are.
local read, pb = ...
local load = pb.load

function pb.loadfile(name)
  local data, err = read(name)
  if data == nil then return false, err end
  return load(data)
end
