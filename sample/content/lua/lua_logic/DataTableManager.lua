-- Rows of the configuration tables, for the scripts and for the client.
DataTableManager = {}

local tables = {}

local function load(name)
  local t = tables[name]
  if t == nil then
    local ok, loaded = pcall(require, "Config/" .. name)
    t = ok and loaded or false
    tables[name] = t
  end
  return t or nil
end

function DataTableManager.GetData(id, name)
  local t = load(name)
  return t and t[id] or nil
end

function DataTableManager.GetAllData(name)
  return load(name)
end
